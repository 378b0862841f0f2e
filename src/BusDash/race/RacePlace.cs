using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Kit;
using BusDash.Race.Pages;

namespace BusDash.Race;

/// <summary>
/// The player's place in a multiplayer race, "1st" or "2nd": whoever is further along the route on
/// the <see cref="RouteMap"/>, until the finish settles it. Buses level keep the places they had.
/// </summary>
public sealed class RacePlace : Component
{
    public const string First = "1st";
    public const string Second = "2nd";

    /// <summary>How far the bus behind must come past the other before the places change, metres.</summary>
    public const float PassMargin = 1f;

    public RouteMap? Map;
    public Label? Text;

    private bool? first;

    protected override void Awake()
    {
        if (SceneHandover.isSinglePlayer)
            GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (Map is null || Text is null)
            return;
        float lead = Map.PlayerAlong - Map.RivalAlong;
        bool ahead = LevelCompletePage.IsPlayerFirst || !LevelCompletePage.IsAiFirst && lead > (first == false ? PassMargin : -PassMargin);
        if (ahead == first)
            return;
        first = ahead;
        Text.Text = ahead ? First : Second;
    }
}
