using BusDash.Engine.Tweens;
using BusDash.State;

namespace BusDash.Kit.Pages;

/// <summary>The coin store: each opening plays the next of its attention animations; every pack grants 10000 coins.</summary>
public sealed class StorePage : GamePage
{
    public const int PackCoins = 10000;

    [ThreadStatic]
    public static StorePage? Obj;

    /// <summary>Index of the animator to run at the next opening. Lives for the whole run.</summary>
    [ThreadStatic]
    public static int RandNo;

    public Animator?[] AllAnimators = [];

    protected override void Awake() => Obj = this;

    public override void Open()
    {
        base.Open();
        if (RandNo > 2)
            RandNo = 0;
        foreach (Animator? animator in AllAnimators)
        {
            if (animator is not null)
                animator.Enabled = false;
        }
        if (RandNo < AllAnimators.Length && AllAnimators[RandNo] is Animator chosen)
            chosen.Enabled = true;
        RandNo++;
    }

    public void Buy(int Index) => StoreManager.ADDCOINS(PackCoins);
}
