using DevMenu;

namespace Qentor;

/// <summary>The developer menu's replay page, shown after the battle page: one button that records the match.</summary>
public sealed class ReplayDevContent : BaseDevContent
{
    public const string Heading = "Повтор";

    public ReplayDevContent()
    {
        AddSeparator(Heading);
        AddButtonWidget(string.Empty, ReplayButton.Caption, ReplayButton.Press);
    }
}
