/*
 * Shows an app-open ad when the window regains focus and keeps the banner out of its way.
 * OnAppFocus checks the switches and the manager's state, remembers and hides the banner, shows
 * the ad and starts a cooldown that OnFrame times. OnOpenAdClose requests the next ad and puts the
 * remembered banner back. The static settings are shared by all instances and return to their
 * initial values on an engine reset.
 */
using Blushbox.Engine;

namespace Corvane.AdsMediation
{
    /// <summary>Shows an app-open ad when the player comes back to the game, unless that would interrupt something.</summary>
    public sealed class ShowAdOnAppResume : Component
    {
        public enum State { Ready = 0, OnCooldown = 1 }

        public AdPlacement.Type appOpenAdPlacement = AdPlacement.OpenAdsResume;
        public bool showAdOnResume = true;
        public AdPlacement.Type? showingBanner;
        public BannerTransform? showingBannerTransform;
        public float timerShowAd;
        public State state;

        public static bool overrideShowAdOnResume = true;
        public static int resumeCountWithoutAd;
        public static float timeBetweenAppOpenAdSec = 3f;

        static ShowAdOnAppResume() => EngineRuntime.OnReset(() =>
        {
            overrideShowAdOnResume = true;
            resumeCountWithoutAd = 0;
            timeBetweenAppOpenAdSec = 3f;
        });

        public void SetAdPlacement(AdPlacement.Type placement) => appOpenAdPlacement = placement;

        /// <summary>
        /// Sets the count rather than adding to it, so two calls before a resume still skip just
        /// one.
        /// </summary>
        public static void SetNotShowAdOnNextResume() => resumeCountWithoutAd = 1;

        protected override void OnFirstFrame() => SceneObject.DontDestroyOnLoad(SceneObject);

        // On the desktop the window regaining focus is the return to the game.
        protected override void OnAppFocus(bool focused)
        {
            if (!focused) return;
            var manager = AdsManager.instance;
            // A resume refused here leaves the skip count untouched, so a pending skip waits for
            // the next resume that passes these checks.
            if (!showAdOnResume || !overrideShowAdOnResume || !manager.Exists() ||
                manager!.ShowingInterstitial || manager.ShowingRewardAd || state != State.Ready) return;
            // With a count of 1, this resume lowers it to 0 and shows nothing; no cooldown starts,
            // so the next one may show an ad.
            if (resumeCountWithoutAd > 0) resumeCountWithoutAd--;
            else
            {
                if (manager.CurrentShowingBanner is { } banner)
                {
                    showingBanner = banner;
                    showingBannerTransform = new BannerTransform(manager.CurrentShowingBannerTransform?.adPosition ?? AdPosition.Bottom);
                }
                // Tests the remembered banner, not the manager's current one, so one still waiting
                // to be restored also leads to a hide.
                if (showingBanner.HasValue) manager.HideBanner();
                manager.ShowAppOpenAd(appOpenAdPlacement, OnOpenAdClose);
                timerShowAd = 0;
                state = State.OnCooldown;
            }
            // A negative count does not skip: at -2 the ad is shown and the count becomes 0.
            if (resumeCountWithoutAd < 0) resumeCountWithoutAd = 0;
        }

        /// <summary>
        /// The success flag is not consulted, so a failed ad also restores the banner. The
        /// remembered banner is cleared afterwards, so a second call does not show it again.
        /// </summary>
        public void OnOpenAdClose(bool success)
        {
            if (!AdsManager.instance.Exists()) return;
            var manager = AdsManager.instance!;
            manager.RequestAppOpenAd(appOpenAdPlacement, null, false);
            if (showingBanner is { } banner && showingBannerTransform != null)
            {
                manager.ShowBanner(banner, showingBannerTransform, null);
                showingBanner = null;
                showingBannerTransform = null;
            }
        }

        protected override void OnFrame()
        {
            if (state != State.OnCooldown) return;
            // The cooldown runs from the show, not the close. With 3 seconds and frames of 0.5,
            // six frames reach 3.0 and the seventh sets Ready.
            if (timerShowAd < timeBetweenAppOpenAdSec) timerShowAd += Time.DeltaTime;
            else state = State.Ready;
        }
    }
}
