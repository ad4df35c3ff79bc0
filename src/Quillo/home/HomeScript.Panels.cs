using Pebble;

namespace Quillo;

public sealed partial class HomeScript
{
    /// <summary>The not-enough-diamonds panel: close button at child 0 → child 0, the offer's message label at child 0 → child 4.</summary>
    public GameObject? notEnoughDiamondsPanel;

    /// <summary>The update prompt: child 0 holds the hard-only content (child 1), the soft-only content (child 2) and the message label (child 3).</summary>
    public GameObject? appUpdatepanel;
}
