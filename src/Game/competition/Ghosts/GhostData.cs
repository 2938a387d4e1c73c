using System.Numerics;

namespace HVGameplay;

public sealed partial class GhostManager
{
    /// <summary>Three floats as a recording stores them: members "x", "y", "z".</summary>
    [Serializable]
    public struct Vector3Value
    {
        public float x;
        public float y;
        public float z;

        public Vector3Value(Vector3 v)
        {
            x = v.X;
            y = v.Y;
            z = v.Z;
        }

        public readonly Vector3 ToVector3() => new(x, y, z);
    }

    /// <summary>A quaternion as a recording stores it: members "x", "y", "z", "w".</summary>
    [Serializable]
    public struct QuaternionValue
    {
        public float x;
        public float y;
        public float z;
        public float w;

        public QuaternionValue(Quaternion q)
        {
            x = q.X;
            y = q.Y;
            z = q.Z;
            w = q.W;
        }

        public readonly Quaternion ToQuaternion() => new(x, y, z, w);
    }

    /// <summary>A keyed value recorded with a frame: a vector, an int or a float (the other values zero), or all three.</summary>
    [Serializable]
    public struct Metadata
    {
        public int key;
        public Vector3Value vector3Value;
        public int integerValue;
        public float floatValue;

        public Metadata(int key, Vector3 value) : this(key, value, 0, 0f) { }

        public Metadata(int key, int value) : this(key, Vector3.Zero, value, 0f) { }

        public Metadata(int key, float value) : this(key, Vector3.Zero, 0, value) { }

        public Metadata(int key, Vector3 vector, int integer, float single)
        {
            this.key = key;
            vector3Value = new Vector3Value(vector);
            integerValue = integer;
            floatValue = single;
        }
    }

    /// <summary>One recorded frame: the pose, the events since the previous frame as a bit mask, and metadata items.</summary>
    [Serializable]
    public struct Frame
    {
        public Vector3Value position;
        public QuaternionValue rotation;
        public int events;
        public List<Metadata>? metadata;

        public Frame(Vector3 position, Quaternion rotation, int events)
        {
            this.position = new Vector3Value(position);
            this.rotation = new QuaternionValue(rotation);
            this.events = events;
            metadata = null;
        }
    }

    /// <summary>One recording: its file name, its length in seconds, its frame rate and its frames.</summary>
    [Serializable]
    public sealed class GhostData
    {
        public string m_fileName = "";
        public float m_recordingTime;
        public float m_frameRate;
        public List<Frame> m_frames = new();
    }

    public enum CompareType
    {
        TIME = 0,
        FRAMES = 1,
        RANDOM = 2,
    }
}
