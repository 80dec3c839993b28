using System.Runtime.CompilerServices;

namespace Sideways.Game.Tests.Ads;

/// <summary>
/// Every test of this assembly plays as a player outside the consent region, so the consent form
/// never covers the screens under test; the consent tests ask for the form themselves. Nothing a
/// test presses may start a settings program on the machine.
/// </summary>
static class AdsTestDefaults
{
    [ModuleInitializer]
    internal static void Init()
    {
        AdsConfig.Default = AdsConfig.WithoutConsentForm();
        NetworkSettings.Opener = () => null;
    }
}
