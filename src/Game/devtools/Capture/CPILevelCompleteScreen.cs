using Searchlight.Engine;

/// <summary>The capture scene's level-complete overlay: CONTINUE loads the active scene again from the start.</summary>
public sealed class CPILevelCompleteScreen : Component
{
    public void PressedContinue() => World.Scenes.LoadScene(World.Scenes.ActiveScene.Name, LoadSceneMode.Single);
}
