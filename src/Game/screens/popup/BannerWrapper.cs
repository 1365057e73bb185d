using Blushbox.Engine;
using Corvane.AdsMediation;

/// <summary>Shows the common banner at the manager's default position.</summary>
public sealed class BannerWrapper : Component
{
    public void ShowBanner() => AdsManager.Instance?.ShowBanner(AdPlacement.Banner_Common, BannerTransform.defaultValue, null);
}
