using System.Globalization;
using Brassveil.Runtime;

namespace Brassveil.Game.Arena;

/// <summary>
/// What the first game shows while the tutorial teaches: the hint for the half being taught and the
/// progress of the hold. The second completed hold ends the tutorial and hides the hints.
/// </summary>
public sealed class TutorialHints : Component
{
    [Setting]
    private Tutorial? tutorial;

    [Setting]
    private SceneObject? leftHint;

    [Setting]
    private SceneObject? rightHint;

    [Setting]
    private Text? progressLabel;

    /// <summary>"0%" to "100%", made once: the label changes every frame of a hold.</summary>
    private static readonly string[] Percent = [.. Enumerable.Range(0, 101).Select(p => p.ToString(CultureInfo.InvariantCulture) + "%")];

    private int stepsDone;

    /// <summary>Raised when the second hold completes the lesson.</summary>
    public GameEvent onFinished = new();

    public bool IsRunning { get; private set; }

    /// <summary>Whether the lesson has moved on to the right half.</summary>
    public bool TeachingRight => IsRunning && stepsDone == 1;

    /// <summary>Starts teaching the left half; a lesson already running goes on.</summary>
    public void Begin()
    {
        if (tutorial is null || IsRunning)
        {
            return;
        }

        stepsDone = 0;
        IsRunning = true;
        tutorial.Active = true;
        Show(left: true);
    }

    /// <summary>Bound to the tutorial's progress: seconds held over the duration.</summary>
    public void Progress(float progress) =>
        progressLabel?.SetText(Percent[(int)MathF.Round(Math.Clamp(progress, 0f, 1f) * 100f)]);

    /// <summary>Bound to the end of a hold: the left half leads to the right, the right ends the lesson.</summary>
    public void StepDone()
    {
        if (!IsRunning)
        {
            return;
        }

        stepsDone++;
        if (stepsDone == 1)
        {
            Show(left: false);
            return;
        }

        IsRunning = false;
        if (tutorial is not null)
        {
            tutorial.Active = false;
        }

        leftHint?.SetActive(false);
        rightHint?.SetActive(false);
        progressLabel?.SceneObject.SetActive(false);
        onFinished.Invoke();
    }

    protected override void OnCreated()
    {
        leftHint?.SetActive(false);
        rightHint?.SetActive(false);
        progressLabel?.SceneObject.SetActive(false);
    }

    private void Show(bool left)
    {
        leftHint?.SetActive(left);
        rightHint?.SetActive(!left);
        progressLabel?.SetText(Percent[0]);
        progressLabel?.SceneObject.SetActive(true);
    }
}
