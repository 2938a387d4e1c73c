using HVUserInterface;
using Searchlight.Engine;

namespace HVCore.UI;

/// <summary>
/// The canvas pop-ups open on: drawn in front of every screen, scaled like the screens' root canvas, made on
/// first use and kept across scene changes (one per world).
/// </summary>
public static class PopUpLayer
{
    public const int SORT_ORDER = 50;

    /// <summary>The pop-up canvas of the current world, made when missing.</summary>
    public static Canvas Canvas
    {
        get
        {
            var holder = World.Current.State<Holder>();
            if (!Component.IsAlive(holder.Canvas))
            {
                holder.Canvas = Create();
            }
            return holder.Canvas!;
        }
    }

    private static Canvas Create()
    {
        var obj = new SceneObject("PopUpCanvas");
        SceneObject.DontDestroyOnLoad(obj);
        var screens = ScreenManager.Exist ? ScreenManager.Instance!.GetCanvas()?.Scaler : null;
        obj.AddComponent<CanvasScaler>(s =>
        {
            s.ReferenceResolution = screens?.ReferenceResolution ?? CanvasScaler.DefaultReferenceResolution;
            s.MatchWidthOrHeight = screens?.MatchWidthOrHeight ?? 0.5f;
        });
        return obj.AddComponent<Canvas>(c => c.SortOrder = SORT_ORDER);
    }

    /// <summary>The per-world slot of the canvas.</summary>
    public sealed class Holder
    {
        public Canvas? Canvas { get; set; }
    }
}
