using System.Globalization;
using System.Numerics;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// Geometry and colour helpers. Angles are degrees unless a member says radians. The 2D forms work in the x-y
/// plane, the 3D circle forms in the ground (x-z) plane.
/// </summary>
public static class MathHelper
{
    public static Vector2 Abs(Vector2 v) => Vector2.Abs(v);

    public static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    public static Vector4 Abs(Vector4 v) => Vector4.Abs(v);

    public static float MapFloatUnclamped(float value, float inMin, float inMax, float outMin, float outMax) =>
        (value - inMin) * (outMax - outMin) / (inMax - inMin) + outMin;

    /// <summary>The mapped value kept within the output range; a reversed range (outMin above outMax) works too.</summary>
    public static float MapFloatClamped(float value, float inMin, float inMax, float outMin, float outMax) =>
        Math.Clamp(MapFloatUnclamped(value, inMin, inMax, outMin, outMax), MathF.Min(outMin, outMax), MathF.Max(outMin, outMax));

    public static float Remap(float value, float from1, float to1, float from2, float to2) =>
        (value - from1) / (to1 - from1) * (to2 - from2) + from2;

    /// <summary>Interpolates between the two values as the key goes from minKey to maxKey, held at either end.
    /// Equal keys give minValue below the key and maxValue from it on.</summary>
    public static float KeyInterpolate(float key, float minKey, float maxKey, float minValue, float maxValue)
    {
        float t = maxKey == minKey ? (key >= maxKey ? 1f : 0f) : Math.Clamp((key - minKey) / (maxKey - minKey), 0f, 1f);
        return minValue + (maxValue - minValue) * t;
    }

    /// <summary>A to the power n by repeated multiplication, wrapping on overflow; 1 when n is 0 or less.</summary>
    public static long LongPower(long A, int n)
    {
        long result = 1;
        for (int i = 0; i < n; i++)
        {
            result = unchecked(result * A);
        }
        return result;
    }

    /// <summary>Angle of the direction from vec1 to vec2 against +x, negative when vec2 lies below vec1; 0 for coincident points.</summary>
    public static float AngleBetween(Vector2 vec1, Vector2 vec2)
    {
        float angle = UnsignedAngle(Vector2.UnitX, vec2 - vec1);
        return vec2.Y < vec1.Y ? -angle : angle;
    }

    /// <summary>Angle against +x of the x-y part of the direction from vec1 to vec2, negative when vec2.z is below vec1.z.</summary>
    public static float AngleBetween3D(Vector3 vec1, Vector3 vec2)
    {
        float angle = UnsignedAngle(Vector2.UnitX, new Vector2(vec2.X - vec1.X, vec2.Y - vec1.Y));
        return vec2.Z < vec1.Z ? -angle : angle;
    }

    /// <summary>The unit direction from <paramref name="from"/> to <paramref name="target"/>; the two must differ.</summary>
    public static Vector3 DirectionTo(Vector3 from, Vector3 target)
    {
        var d = target - from;
        float length = d.Length();
        if (!(length > 0f))
        {
            throw new ArgumentException("A direction needs two different points.", nameof(target));
        }
        return d / length;
    }

    public static Vector3 PerpendicularVector2D(Vector3 vector, bool left) =>
        left ? new Vector3(vector.Y, -vector.X, 0f) : new Vector3(-vector.Y, vector.X, 0f);

    /// <summary>The direction turned about +z by <paramref name="angle"/> (positive turns +x towards +y).</summary>
    public static Vector3 RotateDirectionByAngle(Vector3 direction, float angle) =>
        Vector3.Transform(direction, Rotation.Euler(0f, 0f, angle));

    /// <summary>A turn about +z that points the object's −y side from <paramref name="from"/> at <paramref name="target"/>.</summary>
    public static Quaternion LookAt2D(Vector3 from, Vector3 target)
    {
        float angle = MathF.Atan2(from.Y - target.Y, from.X - target.X) * Rotation.Rad2Deg - 90f;
        return Rotation.Euler(0f, 0f, angle);
    }

    /// <summary>Radians.</summary>
    public static float AngleOnCircle(Vector3 circleCenter, Vector3 pointOnCircle) =>
        MathF.Atan2(pointOnCircle.Y - circleCenter.Y, pointOnCircle.X - circleCenter.X);

    /// <summary>Radians, in the ground plane.</summary>
    public static float AngleOnCircle3D(Vector3 circleCenter, Vector3 point) =>
        MathF.Atan2(point.Z - circleCenter.Z, point.X - circleCenter.X);

    /// <summary>The point on the circle one frame of angular travel (radians per second of scaled time) on from
    /// <paramref name="angleOnCircle"/>; the caller keeps and advances its own angle.</summary>
    public static Vector3 MoveInCircle(Vector3 circleCenter, float radius, float angleOnCircle, float angularVelocity, bool reverse)
    {
        float a = angleOnCircle + (reverse ? -1f : 1f) * angularVelocity * Time.DeltaTime;
        return new Vector3(circleCenter.X + radius * MathF.Cos(a), circleCenter.Y + radius * MathF.Sin(a), 0f);
    }

    /// <summary>Radians; a unit circle in the ground plane at height 0.</summary>
    public static Vector3 MoveInCircleByAngle3D(Vector3 circleCenter, float startAngle, float angle) =>
        new(circleCenter.X + MathF.Cos(startAngle + angle), 0f, circleCenter.Z + MathF.Sin(startAngle + angle));

    /// <summary>Radians; unit radius.</summary>
    public static Vector3 PointOnCircle(Vector3 circleCenter, float angle) =>
        new(circleCenter.X + MathF.Cos(angle), circleCenter.Y + MathF.Sin(angle), 0f);

    /// <summary>Radians; unit radius, at height 0.</summary>
    public static Vector3 PointOnCircle3D(Vector3 circleCenter, float angle) =>
        new(circleCenter.X + MathF.Cos(angle), 0f, circleCenter.Z + MathF.Sin(angle));

    /// <summary>The ground direction of <paramref name="vector"/> turned on by <paramref name="angle"/> radians, as a unit vector.</summary>
    public static Vector3 RotateByAngle(Vector3 vector, float angle)
    {
        float b = MathF.Atan2(vector.Z, vector.X);
        return new Vector3(MathF.Cos(b + angle), 0f, MathF.Sin(b + angle));
    }

    /// <summary>The live object nearest the point among those strictly closer than <paramref name="maxDistance"/>;
    /// the first of equals; null when none qualifies.</summary>
    public static SceneObject? GetClosest(Vector3 referencePoint, IEnumerable<SceneObject?> objects, float maxDistance)
    {
        SceneObject? closest = null;
        float best = maxDistance * maxDistance;
        foreach (var obj in objects)
        {
            if (!SceneObject.IsAlive(obj))
            {
                continue;
            }
            float d = Vector3.DistanceSquared(referencePoint, obj!.Transform.Position);
            if (d < best)
            {
                best = d;
                closest = obj;
            }
        }
        return closest;
    }

    /// <summary>The nearest point, the first of equals; (−∞, −∞, −∞) when there are none.</summary>
    public static Vector3 GetClosest(Vector3 referencePoint, IReadOnlyList<Vector3> objects)
    {
        var closest = new Vector3(float.NegativeInfinity);
        float best = float.PositiveInfinity;
        foreach (var p in objects)
        {
            float d = Vector3.DistanceSquared(referencePoint, p);
            if (d < best)
            {
                best = d;
                closest = p;
            }
        }
        return closest;
    }

    /// <summary>The angle in [0, 360).</summary>
    public static float NormalizeAngle(float eulerAngle)
    {
        float a = eulerAngle % 360f;
        if (a < 0f)
        {
            a += 360f;
        }
        // A tiny negative angle plus 360 rounds to 360 itself.
        return a >= 360f ? 0f : a;
    }

    /// <summary>Clamps to [min, max] in the turn of the circle centred on the middle of the limits (so 370 stays
    /// 370 under limits −45..45, and 300 becomes 315).</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        float k = 360f * MathF.Floor((angle - ((min + max) * 0.5f - 180f)) / 360f);
        return Math.Clamp(angle, k + min, k + max);
    }

    /// <summary>A rotation about z by the z angle of <paramref name="rotation"/> rounded to the nearer multiple of
    /// <paramref name="anglePrecision"/>, down on a tie.</summary>
    public static Quaternion RoundRotation2D(Quaternion rotation, float anglePrecision)
    {
        float z = Rotation.ToEuler(rotation).Z;
        float rounded = MathF.Ceiling(z / anglePrecision - 0.5f) * anglePrecision;
        return Rotation.Euler(0f, 0f, rounded);
    }

    public static Vector3 LimitMagnitude(Vector3 v, float maxMagnitude)
    {
        float length = v.Length();
        return length <= maxMagnitude ? v : v * (maxMagnitude / length);
    }

    public static Vector2 LimitMagnitude(Vector2 v, float maxMagnitude)
    {
        float length = v.Length();
        return length <= maxMagnitude ? v : v * (maxMagnitude / length);
    }

    /// <summary>An opaque colour with hue in [0, 0.8], saturation in [0.5, 0.8] and value in [0.8, 1], from the world's
    /// <see cref="ToolkitRandom"/>.</summary>
    public static Color MakeRandomColour()
    {
        var random = ToolkitRandom.Current;
        float h = random.Range(0f, 0.8f);
        float s = random.Range(0.5f, 0.8f);
        float v = random.Range(0.8f, 1f);
        return HsvToColor(h, s, v);
    }

    /// <summary>Parses "#" + <paramref name="hexCode"/>: RRGGBB, RRGGBBAA, RGB or RGBA hex digits. Text that does not
    /// parse gives opaque black and a warning in the log.</summary>
    public static Color HexToColor(string hexCode)
    {
        string hex = hexCode ?? "";
        if (hex.Length is 3 or 4 && IsHex(hex))
        {
            hex = string.Concat(hex.Select(c => new string(c, 2)));
        }
        if (Color.TryParseHex("#" + hex, out var color))
        {
            return color;
        }
        World.CurrentOrNull?.Log.Warning($"'{hexCode}' is not a hex colour; black is used.");
        return Color.Black;
    }

    /// <summary>RRGGBBAA in upper-case hex, without '#'; channels are clamped to 0..1.</summary>
    public static string ColorToHex(Color colour) =>
        string.Create(CultureInfo.InvariantCulture, $"{ToByte(colour.R):X2}{ToByte(colour.G):X2}{ToByte(colour.B):X2}{ToByte(colour.A):X2}");

    /// <summary>True when every channel differs by strictly less than <paramref name="tolerance"/>.</summary>
    public static bool AreColoursEqual(Color colour1, Color colour2, float tolerance) =>
        MathF.Abs(colour1.R - colour2.R) < tolerance &&
        MathF.Abs(colour1.G - colour2.G) < tolerance &&
        MathF.Abs(colour1.B - colour2.B) < tolerance &&
        MathF.Abs(colour1.A - colour2.A) < tolerance;

    private static float UnsignedAngle(Vector2 a, Vector2 b)
    {
        float denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }
        float cos = Math.Clamp(Vector2.Dot(a, b) / denominator, -1f, 1f);
        return MathF.Acos(cos) * Rotation.Rad2Deg;
    }

    private static Color HsvToColor(float h, float s, float v)
    {
        float sector = h * 6f;
        int i = (int)MathF.Floor(sector) % 6;
        float f = sector - MathF.Floor(sector);
        float p = v * (1f - s);
        float q = v * (1f - s * f);
        float t = v * (1f - s * (1f - f));
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    private static bool IsHex(string text) => text.All(Uri.IsHexDigit);

    private static int ToByte(float channel) => (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
