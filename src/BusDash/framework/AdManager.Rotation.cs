namespace BusDash.Framework;

public sealed partial class AdManager
{
    /// <summary>Most slots one advance looks at, so a rotation of empty slots cannot spin forever.</summary>
    private const int MaxRotationChecks = 3;

    /// <summary>Puts both rotations on their first usable slot.</summary>
    public void SetInitialAdIndex()
    {
        Engine.Log.Info("------- SetInitialAdIndex");
        AdIndexAtRAdsList = -1;
        AdIndexAtVideoRAdsList = -1;
        RotationAdCheckCount = 0;
        setNextInterstitialAdIndex();
        RotationVideoAdCheckCount = 0;
        setNextVideoAdIndex();
    }

    public void setNextInterstitialAdIndex() =>
        AdIndexAtRAdsList = Advance(RotationAdsList, AdIndexAtRAdsList, ref RotationAdCheckCount);

    public void setNextVideoAdIndex() =>
        AdIndexAtVideoRAdsList = Advance(RotationVideoAdsList, AdIndexAtVideoRAdsList, ref RotationVideoAdCheckCount);

    /// <summary>Steps to the next slot, skipping empty ones while the check count allows.</summary>
    private static int Advance(List<int> rotation, int position, ref int checkCount)
    {
        if (rotation.Count == 0)
            return -1;
        do
        {
            checkCount++;
            position++;
            if (position >= rotation.Count)
                position = 0;
        }
        while (rotation[position] == EmptySlot && checkCount < MaxRotationChecks);
        return position;
    }
}
