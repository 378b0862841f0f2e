using BusDash.Engine.Core;
using BusDash.Engine.Vehicles;

namespace BusDash.Race.Traffic;

/// <summary>Varies the top speed of the AI driver on its object: the rival alternates above and below the player's speed, traffic picks new speeds now and then.</summary>
public sealed class SpeedController : Component
{
    public bool IsMultiplayerAi;

    /// <summary>The driver's top speed on the first frame, km/h.</summary>
    public float Speed;

    public bool isChangeSpeed;

    private AIDriver? Driver => GameObject.GetComponent<AIDriver>();

    protected override void Start()
    {
        Speed = Driver?.maxSpeed ?? 0;
        if (IsMultiplayerAi)
            InvokeRepeating(nameof(ChangeAISpeed), 2, 3);
        else
            InvokeRepeating(nameof(ChangeSpeed), 30, 5);
    }

    public void ChangeAISpeed()
    {
        if (Driver is not AIDriver driver)
            return;
        isChangeSpeed = !isChangeSpeed;
        driver.maxSpeed = isChangeSpeed ? Speed + 20 : Speed - 10;
    }

    public void ChangeSpeed()
    {
        if (Driver is AIDriver driver)
            driver.maxSpeed = Engine.Random.Range(50, 150);
    }
}
