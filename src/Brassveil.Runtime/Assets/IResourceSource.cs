namespace Brassveil.Runtime;

/// <summary>
/// Puts the game's named resources (clips it synthesizes, textures and sprites it draws or reads)
/// in a world's resource registry. <see cref="SceneDataLoader.Install(World, string, System.Reflection.Assembly[])"/>
/// runs every such class of the game's assemblies before any scene is read, so the host and the
/// scene data tests see the same resources. It needs a parameterless constructor.
/// </summary>
public interface IResourceSource
{
    void Register(World world);
}
