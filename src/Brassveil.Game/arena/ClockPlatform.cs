using Brassveil.Game.Online;
using Brassveil.Game.Toolkit;
using Brassveil.Runtime;

namespace Brassveil.Game.Arena;

/// <summary>
/// One platform on the clock's rim: it reports every contact, shows its kind in colour, pulses
/// when hit, and runs its own removal when it is a trap.
/// </summary>
public sealed partial class ClockPlatform : MultiplayerComponent
{
    /// <summary>Match messages name platforms by this number, never by list position; the ids of one arena differ.</summary>
    [Setting]
    private int id;

    private Removal? removal;

    [NonSerialized]
    public BounceType platformType = BounceType.Undefined;

    /// <summary>Invoked with <see cref="Id"/> on every contact.</summary>
    [NonSerialized]
    public IntEvent onBounce = new();

    [NonSerialized]
    public FloatFaderUpgrated? anim;

    [NonSerialized]
    public MeshRenderer? meshRenderer;

    public int Id => id;

    /// <summary>Gives the platform a kind and shows its colour.</summary>
    public void Bonus(BounceType type)
    {
        platformType = type;
        SetColor(type);
    }

    /// <summary>Pulses; every kind but a trap goes back to plain.</summary>
    public void Bounce()
    {
        anim?.StartFade();
        if (platformType != BounceType.Trap)
        {
            platformType = BounceType.Undefined;
            SetColor(BounceType.Undefined);
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        anim = GetComponent<FloatFaderUpgrated>();
        removal ??= new Removal(this);
        meshRenderer = SceneObject.GetComponentsInSelfAndActiveDescendants<MeshRenderer>().FirstOrDefault();

        // The platform's own copy of its material is made now rather than at its first recolour in play.
        _ = meshRenderer?.Material;
    }

    protected override void OnContact(in Contact contact) => onBounce.Invoke(id);

    private void SetColor(BounceType type)
    {
        if (meshRenderer is not null)
        {
            meshRenderer.Material.color = Arena.Clock.bonusColor[type];
        }
    }
}
