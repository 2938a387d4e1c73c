namespace Searchlight.Engine;

/// <summary>
/// A set of layers as a bit mask (bit n = layer n). Layer names come from the current world's layer table
/// (<see cref="PhysicsWorld.Layers"/>).
/// </summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>Every layer.</summary>
    public const int Everything = -1;

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    /// <summary>The layer with this name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name) => World.Current.Physics.Layers.NameToLayer(name);

    /// <summary>The name of a layer; empty for an unnamed one.</summary>
    public static string LayerToName(int layer) => World.Current.Physics.Layers.LayerToName(layer);

    /// <summary>The mask of the named layers; names that no layer has add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        var table = World.Current.Physics.Layers;
        int mask = 0;
        foreach (var name in names)
        {
            int layer = table.NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }
        return mask;
    }
}

/// <summary>
/// Names of the 32 layers and which pairs of layers collide. Built-in names: 0 "Default", 2 "Ignore Raycast",
/// 5 "UI"; every other layer may be named by the game. Every pair of layers collides until told otherwise; the
/// matrix filters trigger and collision contacts, never queries (queries use layer masks).
/// </summary>
public sealed class LayerTable
{
    public const int DefaultLayer = 0;
    public const int IgnoreRaycastLayer = 2;
    public const int UILayer = 5;

    private readonly string[] m_names = new string[32];
    private readonly uint[] m_collides = new uint[32];

    internal LayerTable()
    {
        Array.Fill(m_names, string.Empty);
        Array.Fill(m_collides, uint.MaxValue);
        m_names[DefaultLayer] = "Default";
        m_names[IgnoreRaycastLayer] = "Ignore Raycast";
        m_names[UILayer] = "UI";
    }

    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }
        return Array.IndexOf(m_names, name);
    }

    public string LayerToName(int layer) => layer is >= 0 and < 32 ? m_names[layer] : string.Empty;

    /// <summary>Names a layer other than the built-in ones; an empty name clears it. A name may be used by one layer only.</summary>
    public void SetLayerName(int layer, string name)
    {
        CheckLayer(layer);
        if (layer is DefaultLayer or IgnoreRaycastLayer or UILayer)
        {
            throw new ArgumentException($"Layer {layer} is built in and keeps its name '{m_names[layer]}'.", nameof(layer));
        }
        name ??= string.Empty;
        int taken = NameToLayer(name);
        if (taken >= 0 && taken != layer)
        {
            throw new ArgumentException($"The name '{name}' is already layer {taken}.", nameof(name));
        }
        m_names[layer] = name;
    }

    /// <summary>Stops (or restores) contacts between colliders on the two layers; symmetric.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            m_collides[layerA] &= ~(1u << layerB);
            m_collides[layerB] &= ~(1u << layerA);
        }
        else
        {
            m_collides[layerA] |= 1u << layerB;
            m_collides[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !Collides(layerA, layerB);

    internal bool Collides(int layerA, int layerB) => (m_collides[layerA] & (1u << layerB)) != 0;

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= 32)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0..31.");
        }
    }
}
