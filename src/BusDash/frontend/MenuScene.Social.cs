/*
 * Builds the buttons that lead to social pages, rating, leaderboard and achievements, for two
 * places in the menu. BuildSocialCorner fills the main menu's top row, where one
 * SocialBtnsController looks after four follow buttons made by FollowButton. BuildFollowRow fills
 * a row of the settings card, where each button carries its own handler component and reward.
 * Buttons taken straight from UiKit get the click sound added by hand.
 */
using System.Numerics;
using BusDash.Engagement;
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Kit.Ui;

namespace BusDash.Frontend;

public static partial class MenuScene
{
    /// <summary>
    /// The reward given to each of the four follow buttons in the main menu's strip; the settings
    /// row uses the smaller amount below.
    /// </summary>
    public const int FollowRewardCoins = 500;
    public const int SingleButtonRewardCoins = 100;
    private static readonly Color RateGold = Color.Hex("#F5B300");

    /// <summary>The main menu's top row: the rate button, the social strip beside it, then the leaderboard and achievements buttons.</summary>
    private static void BuildSocialCorner(MenuUi ui, Transform menu)
    {
        // No click action is passed; the button gets the click sound and a RateBtnHandler on the
        // same object.
        Button rate = UiKit.Button(menu, "RateUsBtn", "RATE US", new Vector2(-530, 318), new Vector2(190, 60), RateGold, null, 28);
        rate.AddListener(ui.Sound.ButtonSound);
        rate.GameObject.AddComponent<RateBtnHandler>();

        GameObject strip = UiKit.Group(menu, "SocialBtns", new Vector2(-290, 318));
        // Added before the follow buttons are made, because they take its methods as their click
        // actions. It then receives each button's object and coin label.
        SocialBtnsController social = strip.AddComponent<SocialBtnsController>();
        (social.FBRewardCoins, social.YoutubeRewardCoins, social.TwitterRewardCoins, social.InstagramRewardCoins) =
            (FollowRewardCoins, FollowRewardCoins, FollowRewardCoins, FollowRewardCoins);
        (social.FacebookBtn, social.FBCoinsTxt) = FollowButton(ui, strip.Transform, "FacebookBtn", "LIKE", Color.Hex("#1877F2"), social.FacebookBtnClick);
        (social.YoutubeBtn, social.YoutubeCoinsTxt) = FollowButton(ui, strip.Transform, "YoutubeBtn", "SUBSCRIBE", Color.Hex("#E52D27"), social.YoutubeBtnClick);
        (social.TwitterBtn, social.TwitterCoinsTxt) = FollowButton(ui, strip.Transform, "TwitterBtn", "FOLLOW X", Palette.Ink, social.TwitterBtnClick);
        (social.InstagramBtn, social.InstagramCoinsTxt) = FollowButton(ui, strip.Transform, "InstagramBtn", "FOLLOW IG", Color.Hex("#C13584"), social.InstagramBtnClick);

        ServiceButton(ui, menu, "LeaderboardBtn", "RANKS", new Vector2(-40, 318), Color.Hex("#1E88E5"), false).AddComponent<ShowLBHandler>();
        ServiceButton(ui, menu, "AchievementsBtn", "AWARDS", new Vector2(170, 318), Color.Hex("#7E57C2"), true).AddComponent<ShowAchHandler>();
    }

    /// <summary>The settings page's row of follow and share buttons; each pays its coins at every press.</summary>
    private static void BuildFollowRow(MenuUi ui, Transform card, float y)
    {
        // The caption prints the same constant that is set as each button's reward below, so text
        // and payout change together.
        UiKit.Text(card, "FollowCaption", $"Follow or share BusDash: +{SingleButtonRewardCoins} coins each", new Vector2(0, y + 62), new Vector2(520, 40), 26);
        (string Name, string Caption, Color Color)[] buttons =
        [
            ("FBLikeBtn", "f", Color.Hex("#1877F2")), ("YoutubeSubscribeBtn", ">", Color.Hex("#E52D27")),
            ("TwitterFollowBtn", "X", Palette.Ink), ("InstagramFollowBtn", "IG", Color.Hex("#C13584")), ("FBShareBtn", "SHARE", Color.Hex("#2EBD59")),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            (string name, string caption, Color color) = buttons[i];
            // Centres run from -220 to 220 in steps of 110. Only the last button, SHARE, is wider,
            // and its caption of more than two letters takes the smaller type; "IG" has two and
            // keeps size 36.
            Button face = UiKit.Button(card, name, caption, new Vector2(-220 + i * 110, y), new Vector2(i == 4 ? 100 : 84, 70), color, null, caption.Length > 2 ? 22 : 36);
            face.AddListener(ui.Sound.ButtonSound);
            GameObject button = face.GameObject;
            // Handlers are matched by position, so reordering the array above without these cases
            // would put a handler on the wrong button. Any index past 3 gets the share handler, so
            // a sixth entry would need its own case.
            SocialActionButton action = i switch
            {
                0 => button.AddComponent<FBLikeHandler>(),
                1 => button.AddComponent<YoutubeSubscribeHandler>(),
                2 => button.AddComponent<TwitterFollowHandler>(),
                3 => button.AddComponent<InstagramFollowHandler>(),
                _ => button.AddComponent<FBShareHandler>(),
            };
            action.RewardCoins = SingleButtonRewardCoins;
        }
    }

    /// <summary>A top-row button with a small picture left of its caption: a cup for the leaderboard, a medal for the achievements.</summary>
    private static GameObject ServiceButton(MenuUi ui, Transform menu, string name, string caption, Vector2 at, Color color, bool medal)
    {
        // Made without a caption, because the centred text would run under the picture. The
        // caption is added further down, in a box that starts at -47, where the medal's disc ends.
        Button button = UiKit.Button(menu, name, "", at, new Vector2(190, 60), color, null, 28);
        button.AddListener(ui.Sound.ButtonSound);
        Transform b = button.Transform;
        if (medal)
        {
            UiKit.Box(b, "RibbonL", new Vector2(-66, 10), new Vector2(8, 18), Palette.Danger);
            UiKit.Box(b, "RibbonR", new Vector2(-56, 10), new Vector2(8, 18), Palette.Primary);
            // Added after the ribbons so that it covers their lower ends; its centre at -61 lies
            // midway between them.
            Image disc = UiKit.Circle(b, "Medal", new Vector2(-61, -6), 28, Palette.Coin);
            (disc.OutlineColor, disc.OutlineWidth) = (Palette.CoinEdge, 3);
        }
        else
        {
            // Cup, stem and base overlap by one unit where they meet, so no gap shows between
            // them. Moving one means moving the others.
            UiKit.Box(b, "Cup", new Vector2(-61, 6), new Vector2(26, 20), Palette.Coin, 7);
            UiKit.Box(b, "Stem", new Vector2(-61, -8), new Vector2(6, 10), Palette.Coin);
            UiKit.Box(b, "Base", new Vector2(-61, -15), new Vector2(22, 6), Palette.CoinEdge, 2);
        }
        UiKit.Text(b, "Caption", caption, new Vector2(18, 2), new Vector2(130, 60), 28, Color.White, shadow: true);
        return button.GameObject;
    }

    /// <summary>
    /// Each follow button is placed at the strip's centre with the same size, so the four lie on
    /// top of one another and only one can be seen at a time. The coin label starts empty and is
    /// returned with the button, for the controller to fill.
    /// </summary>
    private static (GameObject Button, Label Coins) FollowButton(MenuUi ui, Transform strip, string name, string caption, Color color, Action onClick)
    {
        Button button = ui.Button(strip, name, "", Vector2.Zero, new Vector2(270, 60), color, onClick);
        UiKit.Text(button.Transform, "Caption", caption, new Vector2(-40, 1), new Vector2(170, 60), 26, Color.White, shadow: true);
        UiKit.Coin(button.Transform, "CoinIcon", new Vector2(70, 0), 34);
        Label coins = UiKit.Text(button.Transform, "Coins", "", new Vector2(112, 1), new Vector2(60, 60), 24, Color.White, TextAlign.Center, shadow: true);
        return (button.GameObject, coins);
    }
}
