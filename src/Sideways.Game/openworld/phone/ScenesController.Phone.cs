using Sideways.Engine;

namespace Sideways.Game;

// The phone's button on the open world's controller.
public partial class ScenesController
{
    /// <summary>The phone button: offers wait while the phone is out.</summary>
    public void MobileOpen()
    {
        MobileOpened = true;
        CloseOfferManually();
        LogEvent("MobileOpen");
    }
}
