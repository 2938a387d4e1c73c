namespace HVHaptics.Haptics;

/// <summary>
/// The few calls into the Android runtime that vibration needs: static and instance fields by name and a
/// one-argument method call. The Android host supplies the real one; tests use a fake.
/// </summary>
public interface IAndroidBridge
{
    int GetStaticIntField(string className, string fieldName);

    /// <summary>The object in a static field, or null when the field is empty.</summary>
    object? GetStaticObjectField(string className, string fieldName);

    /// <summary>The object in an instance field, or null when the field is empty.</summary>
    object? GetObjectField(object instance, string fieldName);

    /// <summary>Calls <paramref name="methodName"/>(<paramref name="argument"/>) on <paramref name="instance"/> and returns its bool result.</summary>
    bool CallBoolMethod(object instance, string methodName, int argument);
}
