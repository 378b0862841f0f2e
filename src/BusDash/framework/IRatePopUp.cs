namespace BusDash.Framework;

/// <summary>The rate pop-up the ad manager opens after the levels the configuration names.</summary>
public interface IRatePopUp
{
    void Open();
}
