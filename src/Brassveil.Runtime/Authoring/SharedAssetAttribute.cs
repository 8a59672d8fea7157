namespace Brassveil.Runtime;

/// <summary>
/// Marks a class that scene data may hold in place or name: a setting of this type written as a
/// string is the one instance read from <c>assets/&lt;Folder&gt;/&lt;Name&gt;.json</c>, shared by every
/// object that names it in the world.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SharedAssetAttribute(string folder) : Attribute
{
    /// <summary>The folder under the assets folder ("materials").</summary>
    public string Folder { get; } = folder;
}

/// <summary>A shared asset that keeps the name it was read under.</summary>
public interface INamedSharedAsset
{
    string SharedName { get; set; }
}
