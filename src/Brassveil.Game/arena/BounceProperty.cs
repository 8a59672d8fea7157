namespace Brassveil.Game.Arena;

/// <summary>What a bounce on one kind of thing does to the ball: the push, the score change and the particle range.</summary>
public struct BounceProperty
{
    private float force;
    private int score;
    private int minParticle;
    private int maxParticle;

    public BounceProperty(float force, int score, int minParticle, int maxParticle)
    {
        this.force = force;
        this.score = score;
        this.minParticle = minParticle;
        this.maxParticle = maxParticle;
    }

    /// <summary>Scales the contact push (newtons per game unit of the contact's local offset).</summary>
    public float Force
    {
        readonly get => force;
        set => force = value;
    }

    public int Score
    {
        readonly get => score;
        set => score = value;
    }

    /// <summary>Fewest particles of the bounce effect.</summary>
    public int MinParticle
    {
        readonly get => minParticle;
        set => minParticle = value;
    }

    /// <summary>One more than the most particles of the bounce effect.</summary>
    public int MaxParticle
    {
        readonly get => maxParticle;
        set => maxParticle = value;
    }
}
