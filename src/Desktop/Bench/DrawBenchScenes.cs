/*
 * Builds, in code, the workloads whose frames the draw benchmark times. Register only hands the
 * world a builder under a name; the objects are made when that builder runs. Both builders call
 * BuildCamera first and then add their own content, one loading 3D drawing and the other text and
 * layout. Two small private components keep the picture changing: Turn rotates the boxes by
 * elapsed time, while Counter rewrites its text from the frame number.
 */
using System.Globalization;
using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Desktop.Bench;

/// <summary>Generated scenes that the draw benchmark runs: many lit boxes, or a canvas full of elements with text.</summary>
internal static class DrawBenchScenes
{
    /// <summary>
    /// Keep this a perfect square: BuildBoxes truncates its root to get the side, so 410 would
    /// still give 20 columns and put ten boxes in a 21st row.
    /// </summary>
    public const int BoxCount = 400;
    public const int CanvasRows = 20;

    /// <summary>Registers the scene of a benchmark kind and returns its name.</summary>
    public static string Register(World world, string kind)
    {
        string name = "Bench " + kind;
        // Any kind other than "boxes" gets the canvas, even a misspelt one, under a name that
        // repeats the word given.
        world.Scenes.Register(name, kind == "boxes" ? BuildBoxes : BuildCanvas);
        return name;
    }

    /// <summary>
    /// Adds the moon as well as the camera, so both scenes have a directional light.
    /// </summary>
    private static void BuildCamera(Vector3 position, Quaternion rotation)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.SetPositionAndRotation(position, rotation);
        camera.AddComponent<Camera>(c => { c.FieldOfView = 50f; c.NearClip = 0.5f; c.FarClip = 300f; });
        var moon = new SceneObject("Moon");
        moon.Transform.Rotation = Rotation.Euler(50f, -30f, 0f);
        moon.AddComponent<Light>(l => l.Kind = LightKind.Directional);
    }

    /// <summary>A 20 × 20 grid of boxes of eight shared materials, turning slowly, under a moon and four point lights.</summary>
    private static void BuildBoxes(Scene scene)
    {
        BuildCamera(new Vector3(0f, 42f, -30f), Rotation.Euler(50f, 0f, 0f));
        // Red climbs from 0.3 to 0.86 and blue falls from 0.9 to 0.41 over the eight, so the
        // channels stay within 0 to 1.
        var materials = Enumerable.Range(0, 8)
            .Select(i => new Material($"Box {i}", new Color(0.3f + 0.08f * i, 0.45f, 0.9f - 0.07f * i)))
            .ToArray();
        int side = (int)MathF.Sqrt(BoxCount);
        for (int i = 0; i < BoxCount; i++)
        {
            var box = new SceneObject($"Box {i}");
            // The remainder picks the column and the quotient the row: box 45 is column 5, row 2,
            // at x -11 and z -17.6.
            box.Transform.Position = new Vector3((i % side - side / 2f) * 2.2f, 0.6f, (i / side - side / 2f) * 2.2f);
            box.Transform.LocalScale = new Vector3(1.2f);
            box.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = materials[i % materials.Length]; });
            // Speeds run from 20 to 80 degrees per second in steps of 10. Seven speeds against
            // eight materials repeat a pairing only after 56 boxes.
            box.AddComponent<Turn>(t => t.DegreesPerSecond = 20f + i % 7 * 10f);
        }
        for (int i = 0; i < 4; i++)
        {
            var lamp = new SceneObject($"Lamp {i}");
            // Parity picks the x side and the half picks the z side, giving the four corners: lamp
            // 2 stands at x -10, z 10.
            lamp.Transform.Position = new Vector3(i % 2 == 0 ? -10f : 10f, 4f, i < 2 ? -10f : 10f);
            lamp.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.8f, 0.6f); l.Intensity = 1.5f; l.Range = 14f; });
        }
    }

    /// <summary>
    /// A canvas of 60 elements: 20 rows of a rounded panel, a line of text and a counter text that changes every
    /// frame (so layout runs every frame), inside a vertical layout group.
    /// </summary>
    private static void BuildCanvas(Scene scene)
    {
        BuildCamera(new Vector3(0f, 10f, -10f), Rotation.Euler(45f, 0f, 0f));
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<CanvasScaler>(s => s.MatchWidthOrHeight = 0.5f);
        var canvas = canvasObject.AddComponent<Canvas>();
        var list = new SceneObject("List", canvas.Transform);
        list.AddComponent<RectTransform>().SetStretch(Vector2.Zero, Vector2.One, 40f, 40f, 40f, 40f);
        // Twenty rows of 78 with 19 gaps of 12 take 1788 units of height, so check the fit when
        // changing CanvasRows.
        list.AddComponent<VerticalLayoutGroup>(g => { g.Spacing = 12f; g.ControlChildHeight = true; });
        for (int i = 0; i < CanvasRows; i++)
        {
            var row = new SceneObject($"Row {i}", list.Transform);
            row.AddComponent<RectTransform>();
            row.AddComponent<LayoutElement>(e => e.PreferredHeight = 78f);
            row.AddComponent<Image>(img => { img.Color = new Color(0.1f, 0.13f, 0.22f, 0.9f); img.CornerRadius = 24f; });
            var label = new SceneObject("Label", row.Transform);
            label.AddComponent<RectTransform>().SetStretch(Vector2.Zero, new Vector2(0.7f, 1f), 30f, 0f, 0f, 0f);
            // Lambdas in a for loop share its one variable; this copy gives each row its own
            // number whenever they run.
            int index = i;
            label.AddComponent<Text>(t =>
            {
                // The multiplication comes before the remainder, so row index 19 gives 703 and
                // index 1 gives 037.
                t.Value = string.Create(CultureInfo.InvariantCulture, $"Suspect {index + 1}: grey saloon, plate K{index * 37 % 1000:000} XR");
                t.FontSize = 34f;
                t.Alignment = TextAlign.Left;
                t.Wrap = false;
            });
            var counter = new SceneObject("Counter", row.Transform);
            counter.AddComponent<RectTransform>().SetStretch(new Vector2(0.7f, 0f), Vector2.One, 0f, 30f, 0f, 0f);
            counter.AddComponent<Text>(t => { t.FontSize = 40f; t.Bold = true; t.Alignment = TextAlign.Right; t.Color = new Color(1f, 0.77f, 0f); });
            // Added after the Text, which Counter looks up once, in Awake. The offsets make the
            // rows show different numbers in the same frame.
            counter.AddComponent<Counter>(c => c.Offset = index * 13);
        }
    }

    /// <summary>Turns its object about y on scaled time.</summary>
    private sealed class Turn : Component
    {
        public float DegreesPerSecond { get; set; }

        /// <summary>
        /// Scaling by the frame's time keeps the speed independent of frame rate: 20 degrees per
        /// second over 0.05 s adds 1 degree.
        /// </summary>
        protected override void Update() => Transform.Rotation *= Rotation.Euler(0f, DegreesPerSecond * Time.DeltaTime, 0f);
    }

    /// <summary>Writes a number that changes every frame into the text on its object.</summary>
    private sealed class Counter : Component
    {
        /// <summary>
        /// Stays null when the object has no Text, and Update then does nothing.
        /// </summary>
        private Text? m_text;

        public int Offset { get; set; }

        protected override void Awake() => m_text = GetComponent<Text>();

        protected override void Update()
        {
            if (m_text != null)
            {
                // The remainder holds the text to four digits: frame 9990 with offset 13 shows 3.
                m_text.Value = ((Time.FrameCount + Offset) % 10000).ToString(CultureInfo.InvariantCulture);
            }
        }
    }
}
