/*
 * Lays out a self-running view of the city: a fixed camera, moonlight, a seeded city block, three
 * cars, a helicopter and two lines of title text. The searchlight is made of separate pieces:
 * BuildSearchlight returns a moving disc with its own lamp, and a cone is then stretched between
 * the helicopter and that disc. The disc and the helicopter must therefore exist before the shaft.
 * After Build returns, the components on the objects do the moving.
 */
using System.Numerics;
using Searchlight.Content.Behaviours;
using Searchlight.Content.City;
using Searchlight.Engine;

namespace Searchlight.Content.Scenes;

/// <summary>
/// A night city block seen from the helicopter: traffic with headlights, street lamps, lit windows and the
/// searchlight's disc sweeping the avenue. Everything that moves runs on scaled game time.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    /// <summary>
    /// The same seed gives the same layout on each run, which keeps the fixed camera's framing
    /// valid.
    /// </summary>
    private const int LayoutSeed = 20261223;

    public static void Build(Scene scene)
    {
        var world = World.Current;
        world.Rendering.AmbientColor = new Color(0.16f, 0.18f, 0.28f);
        world.Rendering.FogColor = CityPalette.Night.Sky;
        world.Rendering.FogDensity = 0.011f;

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        // Pitched down 58 degrees from a height of 34, the centre of the view meets the road about
        // 21 units ahead, near z = 5.
        camera.Transform.SetPositionAndRotation(new Vector3(0f, 34f, -16f), Rotation.Euler(58f, 0f, 0f));
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 50f;
            c.NearClip = 0.5f;
            c.FarClip = 400f;
            c.BackgroundColor = CityPalette.Night.Sky;
        });

        var moon = new SceneObject("Moon");
        moon.Transform.Rotation = Rotation.Euler(52f, -35f, 0f);
        moon.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Color = new Color(0.62f, 0.7f, 0.95f); l.Intensity = 0.75f; });

        new CityBlockBuilder(LayoutSeed).Build();

        // Half the spacing between opposing lanes: northbound cars use +1.75 and southbound ones
        // -1.75. The eastbound car applies the same offset to the cross street's z.
        float lane = 1.75f;
        float street = CityBlockBuilder.CrossStreets[0];
        VehicleBuilder.Car("Car north", Color.FromHex("#B8322E"), new Vector3(lane, 0f, -30f), Vector3.UnitZ, 7f, 100f, 30f);
        // This car starts at z = 70 and the northbound one at z = -30, which is 100 apart, the
        // same figure both are given as their sixth argument. Change these together.
        VehicleBuilder.Car("Car south", Color.FromHex("#D9DCE3"), new Vector3(-lane, 0f, 70f), -Vector3.UnitZ, 6f, 100f, 55f);
        VehicleBuilder.Car("Car east", Color.FromHex("#2F6FB5"), new Vector3(-34f, 0f, street - lane), Vector3.UnitX, 5f, 68f, 26f);

        // The height of 0.06 lifts the disc off the road, so the two surfaces do not flicker
        // through each other.
        var disc = BuildSearchlight(new Vector3(0f, 0.06f, street + 3f));
        var helicopter = VehicleBuilder.Helicopter(new Vector3(3f, 16f, -12f));
        var shaft = new SceneObject("Searchlight shaft");
        shaft.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Cone; r.SharedMaterial = CityPalette.Night.Glass("Searchlight shaft", new Color(1f, 0.95f, 0.82f, 0.13f), 0.3f); });
        // The source is found by its path inside the helicopter model, so renaming either "Hover"
        // or "Beacon" in the builder breaks this link.
        shaft.AddComponent<BeamBetween>(b => { b.Source = helicopter.Transform.Find("Hover/Beacon"); b.Target = disc.Transform; b.Width = 6.5f; });

        var title = new SceneObject("Title");
        title.AddComponent<TextLabel>(t =>
        {
            t.Text = "SEARCHLIGHT";
            t.ViewportPosition = new Vector2(0.5f, 0.93f);
            t.FontSize = 120f;
            t.Color = Color.FromHex("#FFE6B0");
        });
        var subtitle = new SceneObject("Subtitle");
        subtitle.AddComponent<TextLabel>(t =>
        {
            t.Text = "night patrol";
            t.ViewportPosition = new Vector2(0.5f, 0.885f);
            t.FontSize = 44f;
            t.Color = new Color(0.75f, 0.8f, 0.95f, 0.85f);
        });
    }

    /// <summary>The bright disc on the road with a softer halo, lit from above, sweeping slowly around the junction.</summary>
    private static SceneObject BuildSearchlight(Vector3 centre)
    {
        var light = new SceneObject("Searchlight");
        light.Transform.Position = centre;
        // The sweep is an ellipse around the given centre, with radii of 3.5 and 7, and one turn
        // takes 10 seconds. The halo, core and lamp are children, so they travel along without
        // moving components of their own.
        light.AddComponent<CircleAround>(c => { c.Centre = centre; c.Radius = new Vector2(3.5f, 7f); c.Period = 10f; });
        light.AddComponent<PointerSteersCircle>();
        var halo = new SceneObject("Halo", light.Transform);
        halo.Transform.LocalScale = new Vector3(8f, 1f, 8f);
        halo.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Disc; r.SharedMaterial = CityPalette.Night.Glass("Searchlight halo", new Color(1f, 0.9f, 0.7f, 0.3f), 0.55f); });
        var core = new SceneObject("Core", light.Transform);
        // Raised slightly above the halo, because two see-through discs at one height would have
        // no clear drawing order.
        core.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        core.Transform.LocalScale = new Vector3(5.5f, 1f, 5.5f);
        core.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Disc; r.SharedMaterial = CityPalette.Night.Glass("Searchlight core", new Color(1f, 0.98f, 0.92f, 0.62f), 1.1f); });
        var lamp = new SceneObject("Searchlight lamp", light.Transform);
        lamp.Transform.LocalPosition = new Vector3(0f, 4f, 0f);
        // Hanging 4 above the disc with a range of 9, the lamp reaches about 8 units out along the
        // ground (the root of 81 - 16), enough to cover the whole halo.
        lamp.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.96f, 0.88f); l.Intensity = 2.6f; l.Range = 9f; });
        return light;
    }
}
