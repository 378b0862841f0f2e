using BusDash.Engine.Core;

namespace BusDash.Engine.UI;

/// <summary>
/// A list that pages sideways as a phone's scroll view does. The pointer drags its content (past
/// either end only half as far); let go, the content glides to the nearest of its stops, or after a
/// flick to the next stop in the flick's direction. A wheel notch and <see cref="JumpTo"/> move it to
/// a stop at once. The stops are the content's local x positions in reference pixels, from the first
/// page (the largest x) to the last.
/// </summary>
public sealed class ScrollView : Component
{
    /// <summary>Reference pixels a second above which a drag that is let go counts as a flick.</summary>
    public const float FlickSpeed = 500f;

    /// <summary>How fast a glide closes in: after a second e^−14 of the way is left.</summary>
    public const float GlideRate = 14f;

    /// <summary>Within this many reference pixels a glide lands on its stop.</summary>
    public const float LandingDistance = 0.5f;

    /// <summary>A pointer held still this long before it lets go flicks nothing.</summary>
    public const float StillBeforeLetGo = 0.06f;

    public Transform? Content;

    public float[] Stops = [];

    /// <summary>Told the new stop whenever the view heads for another one.</summary>
    public Action<int>? StopChanged;

    private float velocity;
    private float stillFor;
    private float wheelNotches;

    /// <summary>The stop the view stands at or glides to.</summary>
    public int Stop { get; private set; }

    public bool IsDragging { get; private set; }

    public bool IsGliding => !IsDragging && Content is not null && Stops.Length > 0 && X != Stops[Stop];

    private float X
    {
        get => Content?.LocalPosition.X ?? 0;
        set
        {
            if (Content is not null)
                Content.LocalPosition = Content.LocalPosition with { X = value };
        }
    }

    public void JumpTo(int stop)
    {
        if (Stops.Length == 0)
            return;
        IsDragging = false;
        HeadFor(stop);
        X = Stops[Stop];
    }

    /// <summary>The scroll view of the element under the pointer: on it or its nearest ancestor below the canvas.</summary>
    internal static ScrollView? Of(GameObject? go)
    {
        for (Transform? t = go?.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } view)
                return view;
            if (t.GameObject.GetComponent<Canvas>() is not null)
                return null;
        }
        return null;
    }

    /// <summary>Notches away from the player turn back a stop each, notches towards the player on; parts of a notch add up.</summary>
    internal void Turn(float notches)
    {
        if (IsDragging || Stops.Length == 0)
            return;
        if (MathF.Sign(notches) != MathF.Sign(wheelNotches))
            wheelNotches = 0;
        wheelNotches += notches;
        int turn = (int)wheelNotches;
        if (turn == 0)
            return;
        wheelNotches -= turn;
        JumpTo(Stop - turn);
    }

    internal void BeginDrag()
    {
        IsDragging = true;
        (velocity, stillFor) = (0, 0);
        wheelNotches = 0;
    }

    /// <param name="dx">reference pixels the pointer moved sideways</param>
    /// <param name="seconds">the frame's real time, for the speed of a flick</param>
    internal void DragBy(float dx, float seconds)
    {
        if (Stops.Length == 0)
            return;
        float x = X;
        (float first, float last) = (Stops[0], Stops[^1]);
        if ((x > first && dx > 0) || (x < last && dx < 0))
            dx /= 2;
        X = x + dx;
        if (dx != 0 && seconds > 0)
            (velocity, stillFor) = ((velocity + dx / seconds) / 2, 0);
        else if ((stillFor += seconds) > StillBeforeLetGo)
            velocity = 0;
    }

    internal void EndDrag()
    {
        if (!IsDragging)
            return;
        IsDragging = false;
        if (Stops.Length > 0)
            HeadFor(MathF.Abs(velocity) > FlickSpeed ? NextStop(X, velocity < 0) : NearestStop(X));
    }

    protected internal override void Update()
    {
        if (!IsGliding)
            return;
        float x = X, target = Stops[Stop];
        float next = x + (target - x) * (1 - MathF.Exp(-GlideRate * Engine.Clock.UnscaledDeltaTime));
        X = MathF.Abs(target - next) < LandingDistance ? target : next;
    }

    private void HeadFor(int stop)
    {
        stop = Math.Clamp(stop, 0, Stops.Length - 1);
        if (stop == Stop)
            return;
        Stop = stop;
        StopChanged?.Invoke(stop);
    }

    private int NearestStop(float x)
    {
        int nearest = 0;
        for (int i = 1; i < Stops.Length; i++)
        {
            if (MathF.Abs(Stops[i] - x) < MathF.Abs(Stops[nearest] - x))
                nearest = i;
        }
        return nearest;
    }

    /// <summary>The first stop past <paramref name="x"/> towards the last page (<paramref name="onwards"/>) or towards the first.</summary>
    private int NextStop(float x, bool onwards)
    {
        if (onwards)
        {
            for (int i = 0; i < Stops.Length; i++)
            {
                if (Stops[i] < x)
                    return i;
            }
            return Stops.Length - 1;
        }
        for (int i = Stops.Length - 1; i >= 0; i--)
        {
            if (Stops[i] > x)
                return i;
        }
        return 0;
    }
}
