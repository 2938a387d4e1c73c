/*
 * Assembles a car and a helicopter out of stock meshes, each as a root object with its parts as
 * children, so moving or turning the root carries the whole model. Motion comes from components
 * attached during the build: the car's sits on its root, the helicopter's on nested child objects.
 * Both methods place the root, build under it and hand it back without keeping a reference. The
 * nose points along +z in both models.
 */
using System.Numerics;
using Searchlight.Content.Behaviours;
using Searchlight.Engine;
using static Searchlight.Content.Kit.ModelParts;

namespace Searchlight.Content.City;

/// <summary>Low-poly cars with headlights and the hovering police helicopter.</summary>
internal static class VehicleBuilder
{
    /// <summary>
    /// These materials are made once, when the class is first used, and shared by the cars built
    /// here, so changing one changes them all; the paint is requested per car instead.
    /// </summary>
    private static readonly Material s_cabin = CityPalette.Night.Lit("Car glass", Color.FromHex("#1A2130"));
    private static readonly Material s_headlamp = CityPalette.Night.Glowing("Headlamp", Color.FromHex("#FFF4D6"), 1.5f);
    private static readonly Material s_taillamp = CityPalette.Night.Glowing("Tail lamp", Color.FromHex("#FF3B30"), 1.2f);
    private static readonly Material s_beam = CityPalette.Night.Glass("Headlight beam", new Color(1f, 0.95f, 0.8f, 0.16f), 0.25f);

    /// <summary>A car driving along <paramref name="forward"/> (in the x–z plane) through a stretch of road.</summary>
    public static SceneObject Car(string name, Color paint, Vector3 wrapStart, Vector3 forward, float speed, float length, float startOffset)
    {
        var car = new SceneObject(name);
        // Normalizing makes startOffset a distance whatever the length of forward: from (0, 0,
        // -40) with forward (0, 0, 2) and an offset of 10, the car starts at (0, 0, -30). A zero
        // forward would give NaN.
        car.Transform.Position = wrapStart + Vector3.Normalize(forward) * startOffset;
        car.Transform.Rotation = Rotation.LookRotation(forward);
        car.AddComponent<DriveStraight>(d => { d.Speed = speed; d.Length = length; d.StartOffset = startOffset; });
        Part(car.Transform, "Body", new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.7f, 4.2f), Mesh.Box, CityPalette.Night.Lit($"{name} paint", paint));
        Part(car.Transform, "Cabin", new Vector3(0, 1.05f, -0.25f), new Vector3(1.5f, 0.55f, 2.1f), Mesh.Box, s_cabin);
        foreach (var x in new[] { -0.6f, 0.6f })
        {
            // The body is 4.2 long, so its ends lie at z = ±2.1. Lamps centred at ±2.11 and 0.05
            // deep stand 0.035 proud of the paint instead of being buried in it.
            Part(car.Transform, "Headlamp", new Vector3(x, 0.55f, 2.11f), new Vector3(0.4f, 0.2f, 0.05f), Mesh.Box, s_headlamp);
            Part(car.Transform, "Tail lamp", new Vector3(x, 0.6f, -2.11f), new Vector3(0.4f, 0.16f, 0.05f), Mesh.Box, s_taillamp);
        }
        Part(car.Transform, "Beam", new Vector3(0, 0.04f, 5.2f), new Vector3(3.2f, 1f, 6f), Mesh.Disc, s_beam);
        // One point light serves both headlamps, 2.4 ahead of the nose; as a child of the car it
        // travels with it.
        var light = new SceneObject("Headlight", car.Transform);
        light.Transform.LocalPosition = new Vector3(0, 1.2f, 4.5f);
        light.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = Color.FromHex("#FFF0C8"); l.Intensity = 1.2f; l.Range = 7f; });
        return car;
    }

    /// <summary>The helicopter, bobbing gently with its rotor turning.</summary>
    public static SceneObject Helicopter(Vector3 position)
    {
        var heli = new SceneObject("Helicopter");
        heli.Transform.Position = position;
        // The bob goes on a child so that the root keeps the position the caller gave it.
        var hover = new SceneObject("Hover", heli.Transform);
        hover.AddComponent<Bob>(b => { b.Amplitude = 0.35f; b.Period = 3f; });
        var body = CityPalette.Night.Lit("Helicopter body", Color.FromHex("#34425E"));
        var stripe = CityPalette.Night.Lit("Helicopter stripe", Color.FromHex("#D8DDE8"));
        Part(hover.Transform, "Fuselage", new Vector3(0, 0, 0), new Vector3(1.6f, 1.3f, 1.7f), Mesh.Sphere, body);
        Part(hover.Transform, "Stripe", new Vector3(0, -0.1f, 0.1f), new Vector3(1.65f, 0.25f, 1.6f), Mesh.Box, stripe);
        Part(hover.Transform, "Canopy", new Vector3(0, 0.1f, 0.75f), new Vector3(1.1f, 0.8f, 0.6f), Mesh.Sphere, CityPalette.Night.Glowing("Canopy", Color.FromHex("#7FA7D9"), 0.35f));
        Part(hover.Transform, "Tail boom", new Vector3(0, 0.15f, -2.1f), new Vector3(0.3f, 0.3f, 3f), Mesh.Box, body);
        Part(hover.Transform, "Fin", new Vector3(0, 0.6f, -3.5f), new Vector3(0.1f, 0.9f, 0.5f), Mesh.Box, body);
        Part(hover.Transform, "Skid L", new Vector3(-0.65f, -0.85f, 0), new Vector3(0.1f, 0.1f, 2f), Mesh.Box, stripe);
        Part(hover.Transform, "Skid R", new Vector3(0.65f, -0.85f, 0), new Vector3(0.1f, 0.1f, 2f), Mesh.Box, stripe);
        Part(hover.Transform, "Beacon", new Vector3(0, -0.55f, 0.6f), new Vector3(0.3f, 0.3f, 0.3f), Mesh.SmallSphere, CityPalette.Night.Glowing("Lamp", Color.FromHex("#FFF6E0"), 1.6f));
        // Nested under the hover object, the rotor bobs with the body while its spin turns only
        // the blades and hub; 900 degrees a second is two and a half turns.
        var rotor = new SceneObject("Rotor", hover.Transform);
        rotor.Transform.LocalPosition = new Vector3(0, 0.85f, 0);
        rotor.AddComponent<Spin>(s => s.DegreesPerSecond = 900f);
        var blade = CityPalette.Night.Lit("Blade", Color.FromHex("#1E2433"));
        Part(rotor.Transform, "Blade A", Vector3.Zero, new Vector3(7f, 0.05f, 0.28f), Mesh.Box, blade);
        Part(rotor.Transform, "Blade B", Vector3.Zero, new Vector3(0.28f, 0.05f, 7f), Mesh.Box, blade);
        Part(rotor.Transform, "Hub", Vector3.Zero, new Vector3(0.35f, 0.3f, 0.35f), Mesh.Cylinder, body);
        return heli;
    }

}
