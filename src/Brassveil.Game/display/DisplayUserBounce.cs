using Brassveil.Game.Profile;
using Brassveil.Runtime;

namespace Brassveil.Game.Display;

/// <summary>The bounce counter: the spendable bounces as money, on the label of this object.</summary>
[RequiresComponent(typeof(Text))]
public sealed class DisplayUserBounce : UserPropertyDisplayer
{
    private Text? text;

    public override void Display(User? item)
    {
        if (item is not null && text is not null)
        {
            text.SetText(MoneyFormat.Format(item.BounceCount));
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        text = GetComponent<Text>();
    }
}
