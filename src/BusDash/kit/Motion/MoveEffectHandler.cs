using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Tweens;
using BusDash.Kit.Ui;
using BusDash.State;

namespace BusDash.Kit.Motion;

/// <summary>
/// Slides its element in from one side every time it is shown: it starts <see cref="defaultValue"/>
/// units off its resting place on that side and eases back to it. The resting place is the local
/// position the element has when first shown. The slide runs on real time, so it also plays over a
/// frozen race (the pause page).
/// </summary>
public sealed class MoveEffectHandler : Component
{
    public eMOVE_MODE _moveMode;
    public float moveTime = 0.5f;
    public float moveDelay;
    public float defaultValue = 1000f;
    public Vector3 _InitialPosition;

    /// <summary>
    /// Whether the resting place is known. Kept apart from the position itself: an element resting at
    /// the origin that is shown again in the middle of its slide would otherwise take the spot the slide
    /// had reached for its resting place and stay there.
    /// </summary>
    private bool captured;
    private Tween? slide;

    protected override void OnEnable()
    {
        if (!captured)
            (_InitialPosition, captured) = (Transform.LocalPosition, true);
        slide?.Cancel();
        slide = null;
        Transform.LocalPosition = _InitialPosition;
        Vector3 world = Transform.Position;
        Vector3 from = _moveMode switch
        {
            eMOVE_MODE.Up => _InitialPosition with { Y = world.Y + defaultValue },
            eMOVE_MODE.Down => _InitialPosition with { Y = world.Y - defaultValue },
            eMOVE_MODE.Left => _InitialPosition with { X = world.X - defaultValue },
            eMOVE_MODE.Right => _InitialPosition with { X = world.X + defaultValue },
            _ => _InitialPosition,
        };
        if (from != _InitialPosition)
            slide = PopUpEntry.Slide(Engine, GameObject, from, _InitialPosition, moveTime, Ease.InOutBack, realTime: true, moveDelay);
    }
}
