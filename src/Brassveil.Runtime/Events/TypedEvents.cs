using System.Numerics;

namespace Brassveil.Runtime;

public class IntEvent : GameEvent<int>
{
}

public class FloatEvent : GameEvent<float>
{
}

public class StringEvent : GameEvent<string>
{
}

public class BoolEvent : GameEvent<bool>
{
}

public class TransformEvent : GameEvent<Transform>
{
}

public class GameObjectEvent : GameEvent<SceneObject>
{
}

public class Vector3Event : GameEvent<Vector3>
{
}

/// <summary>A match message arrived: the sender's participant id and the message bytes.</summary>
public class DataStreamEvent : GameEvent<string, byte[]>
{
}
