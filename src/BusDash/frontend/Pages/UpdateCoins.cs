/*
 * Copies the balance from StoreManager into a label on each Update, so code that changes the coins
 * need not notify it; the label is one assigned beforehand or, failing that, the one on its own
 * object.
 */
using System.Globalization;
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.State;

namespace BusDash.Frontend.Pages;

/// <summary>Shows the coin balance, following every change within a frame.</summary>
public sealed class UpdateCoins : Component
{
    [ThreadStatic]
    public static UpdateCoins? Obj;

    public Label? Coinstext;

    protected override void Awake() => Obj = this;

    protected override void Start()
    {
        if (Coinstext is null && GameObject.GetComponent<Label>() is Label own)
        {
            Coinstext = own;
            Show();
        }
    }

    protected override void Update() => Show();

    private void Show()
    {
        if (Coinstext is not null)
            Coinstext.Text = StoreManager.GET_COINS().ToString(CultureInfo.InvariantCulture);
    }
}
