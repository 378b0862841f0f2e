namespace BusDash.Config;

/// <summary>Listens to the configuration reader row by row; the deployer's check prints what it hears.</summary>
public interface IConfigReport
{
    /// <summary>A row was applied: <paramref name="row"/> is "Element/attribute", <paramref name="effect"/> what it set.</summary>
    void Applied(string row, string effect);

    /// <summary>A step between rows ran (the rotation reset, a download starting).</summary>
    void Step(string what);

    /// <summary>Reading stopped at <paramref name="row"/>; nothing after it runs.</summary>
    void Stopped(string row, string reason);
}
