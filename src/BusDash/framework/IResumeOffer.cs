namespace BusDash.Framework;

/// <summary>The last-chance page of a race, as the reward dispatcher reaches it through its scene's services.</summary>
public interface IResumeOffer
{
    /// <summary>Gives back what ran out (time, condition) and lets the race go on.</summary>
    void ResumeNow();
}
