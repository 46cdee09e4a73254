namespace Vellorin.Game.Settings;

/// <summary>A screen whose low resolution is not simply half its own: both sizes written for the portrait screen.</summary>
public sealed class LowResolutionConf
{
    public string impactedDevices = "";
    public (int Width, int Height) regularResolution;
    public (int Width, int Height) lowResolution;
    /// <summary>Kept with the data; nothing reads it.</summary>
    public bool setToLowByDefault;

    public (int Width, int Height) LandscapeRegularResolution() => (regularResolution.Height, regularResolution.Width);
    public (int Width, int Height) LandscapeLowResolution() => (lowResolution.Height, lowResolution.Width);
}
