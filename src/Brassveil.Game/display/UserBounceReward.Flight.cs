/*
 * Plays a bounce reward as coins that pop out, fly to a target and count up the shown total.
 * RewardRun launches the coins at intervals, and each launch hands a share to a CoinFlight that
 * runs on its own, overlapping the others. They share state through the outer object: the run sets
 * currentBounce back by the reward, and each landing adds its share. The profile's count must
 * therefore already include the reward when the run takes its first step.
 */
using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Game.Display;

// The reward's launches and its coins' flights as kept routine bodies, so a reward in the menu allocates nothing.
public sealed partial class UserBounceReward
{
    /// <summary>
    /// A body holds one coin's state and flights overlap, so each launch needs a body that is not
    /// in use.
    /// </summary>
    private RoutineBodies<CoinFlight> Flights => flights ??= new(() => new CoinFlight(this));

    private void Launch(int increment) => Flights.Idle().Play(increment);

    /// <summary>
    /// Launches coins over the span, the n-th one carrying what brings the launched total to the
    /// share of the reward that time has reached. When the span ends short of the whole reward (a
    /// reward longer than the span always does, and late frames can), one last coin carries the
    /// rest, so the counter always ends on the profile's count.
    /// </summary>
    private sealed class RewardRun(UserBounceReward reward) : RoutineBody
    {
        private int score;
        private bool started;
        private float span;
        private double start;
        private double end;
        private int launched;

        public Routine? Play(int bounces)
        {
            score = bounces;
            return Run(reward);
        }

        public override bool MoveNext()
        {
            var r = reward;
            if (!started)
            {
                started = true;
                r.onStart.Invoke();
                // With a profile count of 120 and a reward of 20, the counter starts at 100 and
                // the landings bring it to 120.
                r.currentBounce = r.ProfileBounceCount - score;
                r.DisplayMoney(r.currentBounce);
                if (r.audioPop is not null)
                {
                    r.audioPop.Pitch = 1f;
                }

                // A reward of 0 gives a span of 0, so the branch that divides by it is skipped and
                // no coin is launched.
                span = MathF.Min(r.maxDuration, score * r.spacingDelay);
                start = r.Clock.TimeExact;
                end = start + span;
                launched = 0;
            }

            if (r.Clock.TimeExact < end)
            {
                float t = Math.Clamp((float)((r.Clock.TimeExact - start) / span), 0f, 1f);
                // The launched total due now runs from 1 to score, so the first coin leaves at
                // once. With score 100, a spacing of 0.1 and a span of 1, it is 1 at t = 0 and
                // 10.9, rounded up to 11, at t = 0.1, so the second coin carries 10. A late frame
                // only makes the next share larger.
                float c = 1f + ((score - 1) * t);
                int increment = (int)MathF.Ceiling(c) - launched;
                r.Launch(increment);
                launched += increment;
                Current = Wait.Seconds(r.spacingDelay);
                return true;
            }

            if (launched < score)
            {
                r.Launch(score - launched);
            }

            // Only the launching is over; coins may still be flying, so Land announces the end of
            // the count.
            r.rewardRoutine = null;
            return false;
        }

        /// <summary>
        /// Nothing else clears the flag, so a reused body needs this to repeat its setup.
        /// </summary>
        protected override void Restarting() => started = false;
    }

    /// <summary>One coin: it pops out to a random rest, flies to the target fading out, and adds its share to the counter.</summary>
    private sealed class CoinFlight(UserBounceReward reward) : RoutineBody
    {
        private const int Launching = 0;
        private const int Popping = 1;
        private const int Flying = 2;
        private const int Landed = 3;

        private int increment;
        private int step;
        private double popStart;
        private double popEnd;
        private Vector2 rest;
        private SceneObject? coin;
        private UIRect? rect;
        private double flyStart;
        private double flyEnd;
        private Vector2 from;
        private Image? image;

        public void Play(int share)
        {
            increment = share;
            Run(reward);
        }

        public override bool MoveNext()
        {
            var r = reward;
            switch (step)
            {
                case Launching:
                    if (r.audioPop is not null)
                    {
                        r.audioPop.Pitch += PitchStep;
                        r.audioPop.Play();
                    }

                    popStart = r.Clock.TimeExact;
                    popEnd = popStart + PopSeconds;
                    rest = new Vector2(r.World.Random.Range(-r.radiusHeight, r.radiusHeight), r.World.Random.Range(-r.radiusHeight, r.radiusHeight));
                    coin = r.TakeCoin();
                    if (coin is null)
                    {
                        r.Log.Error($"The reward display {r.SceneObject.Name} has no coin to launch", r.SceneObject);
                        step = Landed;
                        return false;
                    }

                    Placement.Set(coin.Transform, Vector3.Zero);
                    coin.Transform.Rotation = Quaternion.Identity;
                    r.instances.Add(coin);
                    r.onPop.Invoke();
                    rect = coin.GetComponent<UIRect>();
                    step = Popping;
                    // Goes on in the same frame, so the coin is placed on its pop path without a
                    // frame's delay.
                    goto case Popping;
                case Popping:
                    if (r.Clock.TimeExact < popEnd)
                    {
                        float u = (float)((r.Clock.TimeExact - popStart) / PopSeconds);
                        if (rect is not null)
                        {
                            rect.AnchoredPosition = rest * MathF.Sin(u * MathF.PI / 2f);
                        }

                        Current = null;
                        return true;
                    }

                    flyStart = r.Clock.TimeExact;
                    flyEnd = flyStart + FlySeconds;
                    // Read back rather than taken from rest: the pop's last frame usually falls
                    // short of it, and starting at rest would make the coin jump.
                    var rested = Placement.Get(coin!.Transform);
                    from = new Vector2(rested.X, rested.Y);
                    image = coin.GetComponent<Image>();
                    step = Flying;
                    goto case Flying;
                case Flying:
                    if (r.Clock.TimeExact < flyEnd)
                    {
                        float u = (float)((r.Clock.TimeExact - flyStart) / FlySeconds);
                        // Read every frame, so a moving target is followed; without one the coin
                        // fades where it is.
                        var to = r.target is null ? from : new Vector2(r.target.Position.X, r.target.Position.Y);
                        // Starts slowly and speeds up: at u = 0.5 the coin has covered about 0.29
                        // of the way and its alpha is still 0.875.
                        var at = Vector2.Lerp(from, to, 1f - MathF.Sin((1f - u) * MathF.PI / 2f));
                        Placement.Set(coin!.Transform, new Vector3(at, 0f));
                        image?.SetAlpha(1f - (u * u * u));
                        Current = null;
                        return true;
                    }

                    // Set before landing, so a further MoveNext ends in the default case and
                    // cannot add the share twice.
                    step = Landed;
                    Land(r, coin!);
                    return false;
                default:
                    return false;
            }
        }

        protected override void Restarting() => step = Launching;

        private void Land(UserBounceReward r, SceneObject landed)
        {
            r.currentBounce += increment;
            r.DisplayMoney(r.currentBounce);
            // Shares are summed, so coins may land in any order; onEnd comes while the last coin
            // is still active and in instances.
            if (r.currentBounce >= r.ProfileBounceCount)
            {
                r.onEnd.Invoke();
            }

            r.audioCollectCoin?.Play();
            r.instances.Remove(landed);
            landed.SetActive(false);
            r.spareCoins.Enqueue(landed);
            r.onDepop.Invoke();
        }
    }
}
