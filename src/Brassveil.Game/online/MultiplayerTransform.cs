using System.Collections;
using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Game.Online;

/// <summary>
/// Carries a ball's position across a match: the local ball sends where it is every
/// <see cref="syncRate"/> seconds, and the other phone's copy glides to each position over the
/// same time, so it trails by one interval plus the network's delay.
/// </summary>
public sealed class MultiplayerTransform : MultiplayerComponent
{
    /// <summary>Seconds of game time between two position messages, and the length of each glide on the copy.</summary>
    [Setting]
    private float syncRate = 0.1f;

    protected override void OnFirstFrame()
    {
        StartListening();
        if (!IsMultiplayer || !IsLocalPlayer)
        {
            return;
        }

        StartRoutine(SyncPosition());
        if (GetComponent<PhysicsBody>() is { } body)
        {
            body.IsKinematic = false;
        }
    }

    protected override void ReadLocalData(DataStreamType dataType, string[] row, string data)
    {
        if (dataType != DataStreamType.Position)
        {
            return;
        }

        if (TryReadFloat(row, 1, data, out float x) && TryReadFloat(row, 2, data, out float y))
        {
            // A glide under way goes on: overlapping glides each write until their own end.
            StartRoutine(Smooth(new Vector3(x, y, 0f)));
        }
    }

    private IEnumerator SyncPosition()
    {
        while (true)
        {
            var position = Transform.Position;
            SendData(DataStreamType.Position, Math.Round((double)position.X, 3), Math.Round((double)position.Y, 3));
            yield return Wait.Seconds(syncRate);
        }
    }

    private IEnumerator Smooth(Vector3 nextPosition)
    {
        var start = Transform.Position;
        double startTime = Clock.TimeExact;
        double endTime = startTime + syncRate;
        while (Clock.TimeExact < endTime)
        {
            float fraction = (float)((Clock.TimeExact - startTime) / syncRate);
            Transform.Position = Vector3.Lerp(start, nextPosition, Math.Clamp(fraction, 0f, 1f));
            yield return Wait.PhysicsStep;
        }

        Transform.Position = nextPosition;
    }
}
