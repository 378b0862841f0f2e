namespace BusDash.Framework;

/// <summary>The desktop's share sheet, which the web-view bridge opens when the game asks to share it.</summary>
public interface IShareSheet
{
    void Open();
}
