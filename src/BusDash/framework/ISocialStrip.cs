namespace BusDash.Framework;

/// <summary>The menu's strip of follow buttons, which the ad manager shows and hides.</summary>
public interface ISocialStrip
{
    void Open();

    void Close();
}
