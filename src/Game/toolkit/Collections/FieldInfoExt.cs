using System.Reflection;

namespace HVGameplay;

public static class FieldInfoExt
{
    /// <summary>The field's first attribute of type T, inherited ones included; null when it has none.</summary>
    public static T? GetCustomAttribute<T>(this FieldInfo field) where T : Attribute =>
        field.GetCustomAttributes(typeof(T), inherit: true).OfType<T>().FirstOrDefault();
}
