using Brassveil.Runtime;

namespace Brassveil.Game.Toolkit;

/// <summary>A bindable event that carries a mesh, as the renderers name their shapes.</summary>
public class MeshEvent : GameEvent<MeshShape>
{
}
