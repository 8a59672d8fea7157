using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Game.Toolkit;

/// <summary>
/// Shakes the scene's main camera through a few random angles and back to rest. It may sit on any
/// object: it always turns the main camera, never its own object.
/// </summary>
public sealed partial class NoiseCameraUpgrated : Component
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
    private Shake? shake;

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

        noise = (shake ??= new Shake(this)).Play(height, vibration);
    }

    protected override void OnCreated()
    {
        myTransform = Camera.Main(World)?.Transform;
        shake ??= new Shake(this);
    }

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
