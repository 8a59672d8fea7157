using System.Collections;
using Brassveil.Game.Profile;
using Brassveil.Runtime;

namespace Brassveil.Game.Display;

/// <summary>
/// The bounces of the last game flying into the bounce counter: coins pop out one after another,
/// scatter, then fly to the target and fade, and each arrival adds its share to the counter,
/// which climbs from the count before the game to the profile's count. It only animates: the
/// profile already holds the bounces.
/// </summary>
public sealed partial class UserBounceReward : UserPropertyDisplayer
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
    private RewardRun? rewardRun;
    private RoutineBodies<CoinFlight>? flights;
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
        rewardRoutine = (rewardRun ??= new RewardRun(this)).Play(reward);
    }

    // The coins one reward can have in flight at once are made with the scene that asks for the
    // reward, so the frames of the flight make no objects: in the frame after the one that asks
    // (the scene's activation, busy enough), a launch before then making its own.
    private void PrepareCoins(int reward)
    {
        int inFlight = (int)MathF.Ceiling((PopSeconds + FlySeconds) / MathF.Max(spacingDelay, 0.01f)) + 1;
        Flights.Reserve(Math.Min(reward, inFlight));
        instances.EnsureCapacity(inFlight);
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

    private void DisplayMoney(int value)
    {
        if (text is not null)
        {
            MoneyFormat.Show(text, value);
        }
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
