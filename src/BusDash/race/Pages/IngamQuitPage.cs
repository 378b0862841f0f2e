/*
 * Freezes the engine clock while a yes-or-no question is up; both answers end in Close, which sets
 * the time scale back to 1.
 */
using BusDash.Engine.UI;
using BusDash.Kit.Pages;

namespace BusDash.Race.Pages;

/// <summary>The multiplayer quit confirmation; the race stands still while it asks.</summary>
public sealed class IngamQuitPage : GamePage
{
    [System.ThreadStatic]
    public static IngamQuitPage? Obj;

    public const string StakeQuestion = "Leave the race and lose your stake?";
    public const string FreeQuestion = "Leave the race and give it up?";

    public Label? Question;

    protected override void Awake() => Obj = this;

    public override void Open()
    {
        base.Open();
        Engine.Clock.TimeScale = 0;
        // The pattern also fails when Obj is null, so without an IngameManager the question leaves
        // the stake out.
        if (Question is not null)
            Question.Text = IngameManager.Obj is { StakePaid: true } ? StakeQuestion : FreeQuestion;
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
