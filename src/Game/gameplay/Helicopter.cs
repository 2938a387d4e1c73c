using Searchlight.Engine;

/// <summary>The player's helicopter: flies the route, carries the searchlight and cameras, dispatches patrol cars.</summary>
public sealed class Helicopter : Component
{
    public SniperCamera? SniperCamera { get; set; }

    protected override void Start()
    {
        if (GameManager.Exist)
        {
            GameManager.Instance!.RegisterHelicopter(this);
        }
    }

    public void MoveHelicopter() { }

    public void EnableHelicopterSpotlightControls() { }
}
