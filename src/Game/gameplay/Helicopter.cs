using Searchlight.Engine;

/// <summary>The player's helicopter: flies the route, carries the searchlight and cameras, dispatches patrol cars.</summary>
public sealed class Helicopter : Component
{
    public const string ANIM_HELICOPTER_BANKRIGHT = "Helicopter_BankRight";

    private ScannableCar? m_targetCar;

    public SniperCamera? SniperCamera { get; set; }
    public ScannableCar? TargetCar => m_targetCar;

    protected override void Start()
    {
        if (GameManager.Exist)
        {
            GameManager.Instance!.RegisterHelicopter(this);
        }
    }

    public void MoveHelicopter() { }

    public void EnableHelicopterSpotlightControls() { }

    public void SetTargetCar(ScannableCar car) => m_targetCar = car;

    public void BankAroundCorner() { }
}
