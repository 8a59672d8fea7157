namespace Brassveil.Runtime;

/// <summary>
/// Marks a private field as a scene setting: authored in scene or asset data and written by the
/// field serializer. Public fields are settings without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class SettingAttribute : Attribute
{
}
