using BusDash.Kit.Pages;

namespace BusDash.Race.Pages;

/// <summary>The multiplayer quit confirmation; the race stands still while it asks.</summary>
public sealed class IngamQuitPage : GamePage
{
    [System.ThreadStatic]
    public static IngamQuitPage? Obj;

    protected override void Awake() => Obj = this;

    public override void Open()
    {
        base.Open();
        Engine.Clock.TimeScale = 0;
    }

    public override void Close()
    {
        base.Close();
        Engine.Clock.TimeScale = 1;
    }

    public void YesClick()
    {
        UIManager.Obj?.ShowLevelFail();
        Close();
    }

    public void NoClick() => Close();
}
