namespace Brassveil.Runtime;

/// <summary>
/// A data record authored in the project's assets and shared by every scene: one instance per
/// name for the whole process. Fields are written by the field serializer.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The asset's name, as scenes and code look it up.</summary>
    public string AssetName { get; internal set; } = string.Empty;

    /// <summary>Called once after the asset's authored fields were read.</summary>
    protected internal virtual void OnLoaded(World world)
    {
    }
}
