using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Settings;

/// <summary>Deactivates its object, when created, on the platforms it is flagged for.</summary>
public sealed class HideForPlatform : Component
{
    public bool hideForWindowsStandalone;
    public bool hideForMacStandalone;
    public bool hideForAndroidStandalone;
    public bool hideForIosStandalone;
    /// <summary>There is no editor here; kept with the other flags for the data that sets it.</summary>
    public bool hideInEditor;

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        if (Hides(OperatingSystem.IsWindows(), OperatingSystem.IsMacOS(), OperatingSystem.IsAndroid(), OperatingSystem.IsIOS())) SceneObject.SetActive(false);
    }

    public bool Hides(bool windows, bool mac, bool android, bool ios) =>
        (windows && hideForWindowsStandalone) || (mac && hideForMacStandalone) || (android && hideForAndroidStandalone) || (ios && hideForIosStandalone);
}
