using System.Reflection;

namespace Brassveil.Game.Tests.Support;

/// <summary>Reads and writes scene settings and private state the way scene data and a debugger would.</summary>
internal static class Fields
{
    public static void Set(object target, string name, object? value) => Find(target.GetType(), name).SetValue(target, value);

    public static T Get<T>(object target, string name) => (T)Find(target.GetType(), name).GetValue(target)!;

    private static FieldInfo Find(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is not null)
            {
                return f;
            }
        }

        throw new MissingFieldException(type.Name, name);
    }
}
