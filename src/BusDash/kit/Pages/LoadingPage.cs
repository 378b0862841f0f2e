namespace BusDash.Kit.Pages;

/// <summary>The plain loading page shown while a scene loads.</summary>
public sealed class LoadingPage : GamePage
{
    [System.ThreadStatic]
    public static LoadingPage? Obj;

    protected override void Awake() => Obj = this;
}
