using System.Collections;
using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Game.Toolkit;

/// <summary>
/// Shakes the scene's main camera through a few random angles and back to rest. It may sit on any
/// object: it always turns the main camera, never its own object.
/// </summary>
public sealed class NoiseCameraUpgrated : Component
{
    /// <summary>Seconds of game time before each shake begins.</summary>
    [Setting]
    private float delay;

    /// <summary>Seconds of game time a whole shake lasts.</summary>
    [Setting]
    private float duration = 1f;

    /// <summary>Segments of a shake when the caller gives none.</summary>
    [Setting]
    private int vibration = 5;

    /// <summary>Amplitude factor when the caller gives none.</summary>
    [Setting]
    private float height = 1f;

    /// <summary>Lower bound of the random offset per axis, degrees.</summary>
    [Setting]
    private Vector3 minIntensity;

    /// <summary>Upper bound of the random offset per axis, degrees.</summary>
    [Setting]
    private Vector3 maxIntensity;

    private Transform? myTransform;
    private Quaternion startRotation = Quaternion.Identity;
    private Routine? noise;

    public void StartNoise() => StartNoise(height, vibration);

    public void StartNoise(float height) => StartNoise(height, vibration);

    /// <summary>Snaps the camera back to rest if a shake runs, then starts a shake of <paramref name="vibration"/> segments.</summary>
    public void StartNoise(float height, int vibration)
    {
        StopRoutine(noise);
        noise = null;
        var target = CameraTransform;
        if (target is not null)
        {
            target.LocalRotation = startRotation;
        }

        var started = StartRoutine(Noise(height, vibration));
        noise = started is { IsRunning: true } ? started : null;
    }

    /// <summary>The shake itself: n − 1 random angles around the rest rotation, then back to rest.</summary>
    public IEnumerator Noise(float height, int vibration)
    {
        if (vibration < 0)
        {
            yield break;
        }

        if (delay > 0f)
        {
            yield return Wait.Seconds(delay);
        }

        var target = CameraTransform;
        if (target is null)
        {
            noise = null;
            yield break;
        }

        // A count of 0 gives an endless segment; the loop then runs none and only restores rest.
        float segment = duration / vibration;
        startRotation = target.LocalRotation;
        var rest = Euler.FromQuaternion(startRotation);
        var from = startRotation;
        var random = World.Random;
        for (int i = 0; i < vibration; i++)
        {
            float rx = random.Range(minIntensity.X, maxIntensity.X);
            float ry = random.Range(minIntensity.Y, maxIntensity.Y);
            float rz = random.Range(minIntensity.Z, maxIntensity.Z);
            var to = i == vibration - 1
                ? startRotation
                : Euler.ToQuaternion(new Vector3(rest.X + (height * rx), rest.Y + (height * ry), rest.Z + (height * rz)));
            double end = Clock.TimeExact + segment;
            while (end > Clock.TimeExact)
            {
                float f = (float)((segment - (end - Clock.TimeExact)) / segment);
                target.LocalRotation = Quaternion.Lerp(from, to, Math.Clamp(f, 0f, 1f));
                yield return null;
            }

            from = to;
        }

        target.LocalRotation = startRotation;
        noise = null;
    }

    protected override void OnCreated() => myTransform = Camera.Main(World)?.Transform;

    protected override void OnFirstFrame()
    {
        if (CameraTransform is { } target)
        {
            startRotation = target.LocalRotation;
        }
    }

    // Deactivating this object ends its shake where it stands; the camera goes back to rest
    // rather than stay tilted.
    protected override void OnDisabled()
    {
        if (noise is null)
        {
            return;
        }

        noise = null;
        if (CameraTransform is { } target)
        {
            target.LocalRotation = startRotation;
        }
    }

    // A camera created after this component is found when it is first needed.
    private Transform? CameraTransform => myTransform is { SceneObject.IsDestroyed: false } ? myTransform : myTransform = Camera.Main(World)?.Transform;
}
