using System.Collections;
using System.Numerics;
using Brassveil.Game.Profile;
using Brassveil.Runtime;

namespace Brassveil.Game.Display;

/// <summary>
/// The bounces of the last game flying into the bounce counter: coins pop out one after another,
/// scatter, then fly to the target and fade, and each arrival adds its share to the counter,
/// which climbs from the count before the game to the profile's count. It only animates: the
/// profile already holds the bounces.
/// </summary>
public sealed class UserBounceReward : UserPropertyDisplayer
{
    /// <summary>Seconds a coin takes to pop out and come to rest.</summary>
    public const float PopSeconds = 0.8f;

    /// <summary>Seconds a coin takes to fly from rest to the target.</summary>
    public const float FlySeconds = PopSeconds / 2f;

    /// <summary>How much higher each coin's pop sounds than the one before.</summary>
    public const float PitchStep = 0.01f;

    /// <summary>Longest span, in seconds of game time, over which one reward launches its coins.</summary>
    [Setting]
    private float maxDuration = 3f;

    /// <summary>Seconds between two launches; also the launch time per bounce.</summary>
    [Setting]
    private float spacingDelay = 0.1f;

    /// <summary>Half the side, in canvas units, of the square around its start where a coin comes to rest.</summary>
    [Setting]
    private float radiusHeight = 200f;

    [Setting]
    private Text? text;

    [Setting]
    private UIRect? target;

    /// <summary>The coin, copied for each launch; it carries a UI rect and an image.</summary>
    [Setting]
    private Template? graphic;

    [Setting]
    private AudioSource? audioPop;

    [Setting]
    private AudioSource? audioCollectCoin;

    public GameEvent onPop = new();

    public GameEvent onDepop = new();

    public GameEvent onStart = new();

    public GameEvent onEnd = new();

    private readonly List<SceneObject> instances = [];

    // Coins made ahead or landed, hidden and launched again, oldest first.
    private readonly Queue<SceneObject> spareCoins = new();
    private float coinAlpha = 1f;
    private int currentBounce;
    private Routine? rewardRoutine;
    private int coinsToMake;

    /// <summary>The value the counter shows.</summary>
    public int CurrentBounce => currentBounce;

    public bool IsRewarding => rewardRoutine is { IsRunning: true };

    /// <summary>True while the label is this display's: coins are being launched or are still in flight.</summary>
    public bool IsCounting => IsRewarding || instances.Count > 0;

    /// <summary>The coins in flight.</summary>
    public IReadOnlyList<SceneObject> Instances => instances;

    /// <summary>Plays a reward of <paramref name="reward"/> bounces; ignored while one plays.</summary>
    public void Reward(int reward)
    {
        if (IsRewarding)
        {
            return;
        }

        PrepareCoins(reward);
        rewardRoutine = StartRoutine(RewardRoutine(reward));
    }

    // The coins one reward can have in flight at once are made with the scene that asks for the
    // reward, so the frames of the flight make no objects: in the frame after the one that asks
    // (the scene's activation, busy enough), a launch before then making its own.
    private void PrepareCoins(int reward)
    {
        int inFlight = (int)MathF.Ceiling((PopSeconds + FlySeconds) / MathF.Max(spacingDelay, 0.01f)) + 1;
        coinsToMake = Math.Max(0, Math.Min(reward, inFlight) - spareCoins.Count);
        if (coinsToMake > 0)
        {
            StartRoutine(MakeCoins());
        }
    }

    private IEnumerator MakeCoins()
    {
        yield return null;
        while (coinsToMake > 0)
        {
            coinsToMake--;
            if (MakeCoin() is not { } coin)
            {
                coinsToMake = 0;
                yield break;
            }

            coin.SetActive(false);
            spareCoins.Enqueue(coin);
        }

        // The coins already flying stay on top of their siblings, as a launch leaves them.
        foreach (var flying in instances)
        {
            flying.SetAsLastSibling();
        }
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        StopAllRoutines();
        foreach (var coin in instances)
        {
            World.Destroy(coin);
        }

        instances.Clear();
        while (spareCoins.TryDequeue(out var spare))
        {
            World.Destroy(spare);
        }

        rewardRoutine = null;
        coinsToMake = 0;
    }

    private int ProfileBounceCount => Displayer?.Item?.BounceCount ?? 0;

    private void DisplayMoney(int value) => text?.SetText(MoneyFormat.Format(value));

    /// <summary>
    /// Launches coins over the span, the n-th one carrying what brings the launched total to the
    /// share of the reward that time has reached. When the span ends short of the whole reward (a
    /// reward longer than the span always does, and late frames can), one last coin carries the
    /// rest, so the counter always ends on the profile's count.
    /// </summary>
    private IEnumerator RewardRoutine(int score)
    {
        onStart.Invoke();
        currentBounce = ProfileBounceCount - score;
        DisplayMoney(currentBounce);
        if (audioPop is not null)
        {
            audioPop.Pitch = 1f;
        }

        float span = MathF.Min(maxDuration, score * spacingDelay);
        double start = Clock.TimeExact;
        double end = start + span;
        int launched = 0;
        while (Clock.TimeExact < end)
        {
            float t = Math.Clamp((float)((Clock.TimeExact - start) / span), 0f, 1f);
            float c = 1f + ((score - 1) * t);
            int increment = (int)MathF.Ceiling(c) - launched;
            StartRoutine(Coin(increment));
            launched += increment;
            yield return Wait.Seconds(spacingDelay);
        }

        if (launched < score)
        {
            StartRoutine(Coin(score - launched));
        }

        rewardRoutine = null;
    }

    private IEnumerator Coin(int increment)
    {
        if (audioPop is not null)
        {
            audioPop.Pitch += PitchStep;
            audioPop.Play();
        }

        double popStart = Clock.TimeExact;
        double popEnd = popStart + PopSeconds;
        var rest = new Vector2(World.Random.Range(-radiusHeight, radiusHeight), World.Random.Range(-radiusHeight, radiusHeight));
        var coin = TakeCoin();
        if (coin is null)
        {
            Log.Error($"The reward display {SceneObject.Name} has no coin to launch", SceneObject);
            yield break;
        }

        Placement.Set(coin.Transform, Vector3.Zero);
        coin.Transform.Rotation = Quaternion.Identity;
        instances.Add(coin);
        onPop.Invoke();
        var rect = coin.GetComponent<UIRect>();
        while (Clock.TimeExact < popEnd)
        {
            float u = (float)((Clock.TimeExact - popStart) / PopSeconds);
            if (rect is not null)
            {
                rect.AnchoredPosition = rest * MathF.Sin(u * MathF.PI / 2f);
            }

            yield return null;
        }

        double flyStart = Clock.TimeExact;
        double flyEnd = flyStart + FlySeconds;
        var rested = Placement.Get(coin.Transform);
        var from = new Vector2(rested.X, rested.Y);
        var image = coin.GetComponent<Image>();
        while (Clock.TimeExact < flyEnd)
        {
            float u = (float)((Clock.TimeExact - flyStart) / FlySeconds);
            var to = target is null ? from : new Vector2(target.Position.X, target.Position.Y);
            var at = Vector2.Lerp(from, to, 1f - MathF.Sin((1f - u) * MathF.PI / 2f));
            Placement.Set(coin.Transform, new Vector3(at, 0f));
            image?.SetAlpha(1f - (u * u * u));
            yield return null;
        }

        currentBounce += increment;
        DisplayMoney(currentBounce);
        if (currentBounce >= ProfileBounceCount)
        {
            onEnd.Invoke();
        }

        audioCollectCoin?.Play();
        instances.Remove(coin);
        coin.SetActive(false);
        spareCoins.Enqueue(coin);
        onDepop.Invoke();
    }

    /// <summary>A landed coin made ready as a new one would be (last among its siblings, fully opaque), or a new copy.</summary>
    private SceneObject? TakeCoin()
    {
        while (spareCoins.TryDequeue(out var spare))
        {
            if (spare.IsDestroyed || spare.Parent != SceneObject.Parent)
            {
                continue;
            }

            spare.SetAsLastSibling();
            spare.GetComponent<Image>()?.SetAlpha(coinAlpha);
            spare.SetActive(true);
            return spare;
        }

        coinsToMake = Math.Max(0, coinsToMake - 1);
        return MakeCoin();
    }

    private SceneObject? MakeCoin()
    {
        var made = graphic?.Instantiate(SceneObject.Parent);
        if (made?.GetComponent<Image>() is { } image)
        {
            coinAlpha = image.Alpha;
        }

        return made;
    }
}
