/*
 * Builds and drives the page that confirms added coins. CallbacksController.AddCoins finds it
 * through the per-thread instance and calls Open, which sets the texts and starts two real-time
 * animations. The video button leads to WatchVideoClick, whose reward callback pays through
 * AddCoins once more, but with the reward type that makes AddCoins return before it opens this
 * page. Between openings the object stays alive and inactive, so Build has to run before a reward
 * can show it.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Kit.Ui;
using static BusDash.Framework.AdManager;

namespace BusDash.Framework;

/// <summary>Thanks the player for a reward, slides in, and offers one more video for more coins; its close button grows in late.</summary>
public sealed class CoinsAddedPopUp : Component
{
    public const float CloseDelay = 2.5f;
    public const float CloseGrowSeconds = 0.5f;

    /// <summary>
    /// One value per thread: a thread on which no page woke reads null, so a caller must allow for
    /// that.
    /// </summary>
    [ThreadStatic]
    public static CoinsAddedPopUp? instance;

    public GameObject? PopUp;
    public GameObject? CloseBtn;
    public Label? Desc;
    public Label? RewardDesc;

    public static CoinsAddedPopUp Build(Transform canvas)
    {
        GameObject go = UiKit.Group(canvas, "CoinsAddedPopUp");
        CoinsAddedPopUp page = go.AddComponent<CoinsAddedPopUp>();
        UiKit.Dim(go.Transform);
        Image card = UiKit.Card(go.Transform, "CoinsAddedPanel", Vector2.Zero, new Vector2(640, 440));
        page.PopUp = card.GameObject;
        Transform c = card.Transform;
        Image ribbon = UiKit.Box(c, "Ribbon", new Vector2(0, 220), new Vector2(480, 84), Palette.Coin, 26);
        (ribbon.OutlineColor, ribbon.OutlineWidth) = (Palette.Ink, 4);
        UiKit.Text(ribbon.Transform, "Title", "COINS ADDED!", new Vector2(0, 2), new Vector2(480, 84), 42, Color.White, shadow: true);
        UiKit.Coin(c, "CoinIcon", new Vector2(0, 100), 90);
        page.Desc = UiKit.Text(c, "Desc", "", new Vector2(0, 20), new Vector2(600, 60), 34);
        page.RewardDesc = UiKit.Text(c, "RewardDesc", "", new Vector2(0, -40), new Vector2(600, 50), 30, Palette.CoinEdge);
        UiKit.Button(c, "WatchAnotherVideoBtn", "WATCH VIDEO: MORE COINS", new Vector2(0, -140), new Vector2(460, 80), Palette.Confirm, page.WatchVideoClick, 28);
        page.CloseBtn = UiKit.CloseButton(c, "CoinsAddedCloseBtn", new Vector2(300, 200), page.Close).GameObject;
        return page;
    }

    protected override void Awake()
    {
        instance = this;
        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // A newer page may already have taken over the field in its own Awake; clearing it
        // unconditionally would unregister that one.
        if (instance == this)
            instance = null;
    }

    public void Open(int Coins, int rewardType)
    {
        GameObject.SetActive(true);
        if (Desc is not null)
        {
            // A value outside the listed kinds keeps the text of the previous opening: after a
            // WatchVideo reward it would still read "Thank you for Watching!". Notification and
            // Other blank the line instead.
            Desc.Text = (RewardDescType)rewardType switch
            {
                RewardDescType.WatchVideo => "Thank you for Watching!",
                RewardDescType.Sharing => "Thank you for Sharing!",
                RewardDescType.Rating => "Thank you for Rating!",
                RewardDescType.Notification or RewardDescType.Other => "",
                _ => Desc.Text,
            };
        }
        if (RewardDesc is not null)
            RewardDesc.Text = "Your reward " + Coins + " Coins";
        PopUpEntry.SlideIn(Engine, PopUp, realTime: true);
        PopUpEntry.GrowInLate(Engine, CloseBtn, CloseDelay, CloseGrowSeconds, realTime: true);
    }

    public void Close() => GameObject.SetActive(false);

    /// <summary>One more video; watched to its end it adds the extra coins without a new pop-up, says so twice and closes.</summary>
    public void WatchVideoClick()
    {
        if (AdManager.instance is not AdManager ad)
            return;
        // Shared by every call of this click's callback, so one click pays at most once. A false
        // report leaves it unset, and a later true one still pays.
        bool answered = false;
        ad.ShowRewardVideoWithCallback(rewarded =>
        {
            if (answered || !rewarded)
                return;
            answered = true;
            int coins = ad.RewardToWatchAnotherVideo;
            // WatchVideoAgain is what keeps AddCoins from calling Open; with RewardType.Coins this
            // page would be opened again in the middle of its own callback.
            CallbacksController.instance?.AddCoins(coins, (int)RewardDescType.WatchVideo, (int)RewardType.WatchVideoAgain);
            ad.ShowToast(coins + " coins added successfully");
            Close();
            ad.ShowToast(coins + " Coins added successfully");
        });
    }
}
