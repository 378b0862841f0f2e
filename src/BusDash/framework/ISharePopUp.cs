namespace BusDash.Framework;

/// <summary>The share pop-up the ad manager opens after the levels the configuration names.</summary>
public interface ISharePopUp
{
    void Open();
}
