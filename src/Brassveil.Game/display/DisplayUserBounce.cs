using Brassveil.Game.Profile;
using Brassveil.Runtime;

namespace Brassveil.Game.Display;

/// <summary>The bounce counter: the spendable bounces as money, on the label of this object.</summary>
[RequiresComponent(typeof(Text))]
public sealed class DisplayUserBounce : UserPropertyDisplayer
{
    /// <summary>
    /// The reward display that counts up on the same label, if any: while its coins fly the label
    /// is its own, or every profile announcement (another displayer's load) would jump the count.
    /// </summary>
    [Setting]
    private UserBounceReward? reward;

    private Text? text;

    public override void Display(User? item)
    {
        if (item is not null && text is not null && reward is not { IsCounting: true })
        {
            MoneyFormat.Show(text, item.BounceCount);
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        text = GetComponent<Text>();
    }
}
