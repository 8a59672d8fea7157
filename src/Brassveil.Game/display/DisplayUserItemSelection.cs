using System.Collections;
using System.Numerics;
using Brassveil.Game.Profile;
using Brassveil.Runtime;

namespace Brassveil.Game.Display;

/// <summary>
/// The selection frame of the skin screen: it glides to the item of the selected skin, easing out,
/// and then rests as that item's child, so it scrolls with it.
/// </summary>
public sealed class DisplayUserItemSelection : UserPropertyDisplayer
{
    /// <summary>Seconds of game time the glide to a newly selected item takes.</summary>
    [Setting]
    private float fadeDuration = 1f;

    private readonly Dictionary<string, Transform> items = new(StringComparer.Ordinal);
    private readonly List<DisplayUserGeometryItem> found = [];
    private Routine? selectRoutine;
    private string? lastCurrent;
    private Transform? startParent;

    /// <summary>The skin the frame last went to; null until the selection first moves it.</summary>
    public string? LastCurrent => lastCurrent;

    public bool IsGliding => selectRoutine is { IsRunning: true };

    public override void Display(User? item)
    {
        if (item is null)
        {
            return;
        }

        string selected = item.SelectedGeometry;
        if (string.Equals(selected, lastCurrent, StringComparison.Ordinal) || !items.TryGetValue(selected, out var target))
        {
            return;
        }

        lastCurrent = selected;
        StopRoutine(selectRoutine);
        selectRoutine = StartRoutine(SelectItem(target));
    }

    protected override void OnFirstFrame()
    {
        found.Clear();
        foreach (var skinItem in World.FindAll(found))
        {
            if (!items.TryAdd(skinItem.geometryName, skinItem.Transform))
            {
                Log.Error($"Two skin items stand for '{skinItem.geometryName}'; the frame goes to the first", skinItem.SceneObject);
            }
        }

        startParent = Transform.Parent;

        // The first display came before the items were known; without this the frame would stay
        // where the scene placed it, on another skin than the selected one, until the next change.
        if (Displayer?.Item is { } user)
        {
            Display(user);
        }
    }

    private IEnumerator SelectItem(Transform target)
    {
        Transform.SetParent(startParent);
        Transform.LocalScale = Vector3.One;
        float start = Clock.Time;
        float end = start + fadeDuration;
        var here = Placement.Get(Transform);
        var from = new Vector2(here.X, here.Y);
        while (Clock.Time < end)
        {
            float t = (Clock.Time - start) / fadeDuration;
            var there = Placement.Get(target);
            var at = Vector2.Lerp(from, new Vector2(there.X, there.Y), MathF.Sin(t * MathF.PI / 2f));
            Placement.Set(Transform, new Vector3(at, 0f));
            yield return null;
        }

        Placement.Set(Transform, Placement.Get(target));
        Transform.SetParent(target);
        selectRoutine = null;
    }
}
