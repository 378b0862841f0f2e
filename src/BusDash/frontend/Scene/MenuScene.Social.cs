/*
 * Builds the corner of the main menu that holds the rate button and four follow buttons. Each
 * follow button comes from FollowButton, which returns the button object and its coin label so
 * that both can be stored in SocialBtnsController, the component whose methods handle the clicks.
 */
using System.Numerics;
using BusDash.Engagement;
using BusDash.Kit;
using BusDash.Platform;

namespace BusDash.Frontend;

public static partial class MenuScene
{
    /// <summary>
    /// One amount is given to all four networks; changing it changes each reward alike.
    /// </summary>
    public const int FollowRewardCoins = 500;
    private static readonly Color RateGold = Color.Hex("#F5B300");

    /// <summary>The main menu's top-left corner: the rate button and the social strip beside it.</summary>
    private static void BuildSocialCorner(MenuUi ui, Transform menu)
    {
        // No click action is passed here, so the button sound is added as a listener on the next
        // line.
        Button rate = UiKit.Button(menu, "RateUsBtn", "RATE US", new Vector2(-530, 318), new Vector2(190, 60), RateGold, null, 28);
        rate.AddListener(ui.Sound.ButtonSound);
        rate.GameObject.AddComponent<RateBtnHandler>();

        GameObject strip = UiKit.Group(menu, "SocialBtns", new Vector2(-290, 318));
        // The controller has to exist before the buttons, because its click methods are passed to
        // them as handlers.
        SocialBtnsController social = strip.AddComponent<SocialBtnsController>();
        (social.FBRewardCoins, social.YoutubeRewardCoins, social.TwitterRewardCoins, social.InstagramRewardCoins) =
            (FollowRewardCoins, FollowRewardCoins, FollowRewardCoins, FollowRewardCoins);
        (social.FacebookBtn, social.FBCoinsTxt) = FollowButton(ui, strip.Transform, "FacebookBtn", "LIKE", Color.Hex("#1877F2"), social.FacebookBtnClick);
        (social.YoutubeBtn, social.YoutubeCoinsTxt) = FollowButton(ui, strip.Transform, "YoutubeBtn", "SUBSCRIBE", Color.Hex("#E52D27"), social.YoutubeBtnClick);
        (social.TwitterBtn, social.TwitterCoinsTxt) = FollowButton(ui, strip.Transform, "TwitterBtn", "FOLLOW X", Palette.Ink, social.TwitterBtnClick);
        (social.InstagramBtn, social.InstagramCoinsTxt) = FollowButton(ui, strip.Transform, "InstagramBtn", "FOLLOW IG", Color.Hex("#C13584"), social.InstagramBtnClick);
    }

    private static (GameObject Button, Label Coins) FollowButton(MenuUi ui, Transform strip, string name, string caption, Color color, Action onClick)
    {
        Button button = ui.Button(strip, name, "", Vector2.Zero, new Vector2(270, 60), color, onClick);
        UiKit.Text(button.Transform, "Caption", caption, new Vector2(-40, 1), new Vector2(170, 60), 26, Color.White, shadow: true);
        UiKit.Coin(button.Transform, "CoinIcon", new Vector2(70, 0), 34);
        // Starts empty; the caller hands this label to the controller along with the button.
        Label coins = UiKit.Text(button.Transform, "Coins", "", new Vector2(112, 1), new Vector2(60, 60), 24, Color.White, TextAlign.Center, shadow: true);
        return (button.GameObject, coins);
    }
}
