namespace BusDash.Config;

/// <summary>Where a document stops being read and why; the rows after it keep their values.</summary>
public sealed record ConfigStop(string Row, string Reason);
