using System.Numerics;
using Searchlight.Engine;

/// <summary>
/// Fills a spline with copies of templates: one start piece at the start, one end piece at the end and, every
/// <see cref="m_spacing"/> along the line, a pair of middle pieces on either side of it facing opposite ways.
/// Every copy is dropped onto the ground below it. Copies from the last pass are reused in order, whatever
/// template they came from; copies left over are destroyed at once.
/// <para>Population runs when <see cref="UpdatePopulation"/> is called, and again after every refresh of the
/// spline once <see cref="OnValidate"/> has hooked it up. Templates are picked by a random generator seeded
/// from <see cref="m_randomSeed"/>, so the same scene always gets the same dressing.</para>
/// </summary>
public sealed class SplinePopulator : Component
{
    public SplinePath? m_populateSpline;
    public SceneObject? m_populateRoot;
    public float m_splineSeparation = 1f;

    /// <summary>Distance along the spline between middle steps; must be greater than 0 (a pass with less places no middle pieces).</summary>
    public float m_spacing = 1f;
    public LayerMask m_groundCollisionLayer;
    public ObjectTemplate?[] m_startPrefab = [];
    public ObjectTemplate?[] m_endPrefab = [];
    public ObjectTemplate?[] m_middlePrefabs = [];
    public List<SceneObject> m_instances = new();
    public int m_instanceCount;

    /// <summary>Seed of the template picks.</summary>
    public int m_randomSeed;

    private Random? m_random;
    private SplinePath? m_subscribedSpline;
    private bool m_populating;

    /// <summary>
    /// Level-building hook: fills in the spline (the first one on the object or its children) and the parent of
    /// the copies (this object) when unset, then subscribes once to the spline's refreshes, each of which
    /// repopulates without destroying first. Does nothing for an object outside a loaded scene.
    /// </summary>
    public void OnValidate()
    {
        if (SceneObject.Scene is not { IsLoaded: true })
        {
            return;
        }
        m_populateSpline ??= SceneObject.GetComponentInChildren<SplinePath>(includeInactive: true);
        m_populateRoot ??= SceneObject;
        if (m_populateSpline != null && !ReferenceEquals(m_subscribedSpline, m_populateSpline))
        {
            if (m_subscribedSpline != null)
            {
                m_subscribedSpline.Refreshed -= OnSplineRefreshed;
            }
            m_populateSpline.Refreshed += OnSplineRefreshed;
            m_subscribedSpline = m_populateSpline;
        }
    }

    /// <summary>Places every piece now; with <paramref name="destroyInstances"/> the existing copies are destroyed first instead of reused.</summary>
    public void UpdatePopulation(bool destroyInstances)
    {
        var spline = m_populateSpline;
        if (!Component.IsAlive(spline) || m_populating)
        {
            return;
        }
        m_populating = true;
        try
        {
            Populate(spline!, destroyInstances);
        }
        finally
        {
            m_populating = false;
        }
    }

    protected override void OnDestroy()
    {
        if (m_subscribedSpline != null)
        {
            m_subscribedSpline.Refreshed -= OnSplineRefreshed;
            m_subscribedSpline = null;
        }
    }

    // A refresh raised by the pass's own first look at the spline is ignored: that pass already sees the new shape.
    private void OnSplineRefreshed(SplinePath spline) => UpdatePopulation(false);

    private void Populate(SplinePath spline, bool destroyInstances)
    {
        if (destroyInstances)
        {
            foreach (var copy in m_instances)
            {
                SceneObject.DestroyImmediate(copy);
            }
            m_instances.Clear();
        }
        float length = spline.Length;
        m_instanceCount = 0;
        if (m_startPrefab.Length > 0)
        {
            Place(spline, Pick(m_startPrefab), 0f, 0f);
        }
        if (m_endPrefab.Length > 0)
        {
            Place(spline, Pick(m_endPrefab), length, 0f);
        }
        if (m_middlePrefabs.Length > 0 && m_spacing > 0f && length > m_spacing)
        {
            for (int step = 1; step * m_spacing < length; step++)
            {
                Place(spline, Pick(m_middlePrefabs), step * m_spacing, m_splineSeparation);
            }
        }
        for (int i = m_instances.Count - 1; i >= m_instanceCount; i--)
        {
            SceneObject.DestroyImmediate(m_instances[i]);
            m_instances.RemoveAt(i);
        }
    }

    private ObjectTemplate? Pick(ObjectTemplate?[] templates)
    {
        m_random ??= new Random(m_randomSeed);
        return templates[m_random.Next(templates.Length)];
    }

    private void Place(SplinePath spline, ObjectTemplate? template, float distance, float separation)
    {
        if (template == null)
        {
            return;
        }
        float u = spline.DistanceToRelative(distance);
        var tangent = spline.GetLocalTangent(u);
        var point = spline.LocalToWorld(spline.GetLocalPoint(u));
        var flat = new Vector3(tangent.X, 0f, tangent.Z);
        var side = Vector3.Cross(flat, Vector3.UnitY);
        Copy(template, point + separation * side, Rotation.LookRotation(-flat, Vector3.UnitY));
        if (MathF.Abs(separation) > 1e-5f)
        {
            Copy(template, point - separation * side, Rotation.LookRotation(flat, Vector3.UnitY));
        }
    }

    private void Copy(ObjectTemplate template, Vector3 position, Quaternion rotation)
    {
        SceneObject copy;
        if (m_instanceCount < m_instances.Count && SceneObject.IsAlive(m_instances[m_instanceCount]))
        {
            copy = m_instances[m_instanceCount];
            copy.Transform.SetPositionAndRotation(position, rotation);
        }
        else
        {
            var parent = SceneObject.IsAlive(m_populateRoot) ? m_populateRoot!.Transform : Transform;
            copy = template.Instantiate(position, rotation, parent);
            if (m_instanceCount < m_instances.Count)
            {
                m_instances[m_instanceCount] = copy;
            }
            else
            {
                m_instances.Add(copy);
            }
        }
        m_instanceCount++;
        DropOntoGround(copy);
    }

    private void DropOntoGround(SceneObject copy)
    {
        bool queriesHitTriggers = Physics.QueriesHitTriggers;
        Physics.QueriesHitTriggers = false;
        bool wasActive = copy.ActiveSelf;
        copy.SetActive(false);
        try
        {
            if (Physics.Raycast(copy.Transform.Position, -Vector3.UnitY, out var hit, float.PositiveInfinity, m_groundCollisionLayer))
            {
                copy.Transform.Position = hit.Point;
            }
        }
        finally
        {
            copy.SetActive(wasActive);
            Physics.QueriesHitTriggers = queriesHitTriggers;
        }
    }
}
