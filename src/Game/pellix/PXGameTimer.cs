/*
 * Runs a linear tween that drives a slider to 0 and recolours its fill on each tween update. Call
 * Setup before PlayCountDown, which reads maxTime once, when it creates the tween. ToggleCountDown
 * then pauses or resumes that same tween, and UpdateColour feeds the slider's normalised value to
 * the gradient.
 */
using Blushbox.Engine;
using Blushbox.Engine.Tweening;
using Blushbox.Engine.UI;

namespace Pellix.GameUI
{
    /// <summary>Colour keys over 0..1, blended linearly between neighbours.</summary>
    public sealed class Gradient
    {
        public (float Time, Color Color)[] keys = [(0f, Color.White), (1f, Color.White)];

        /// <summary>
        /// Keys must be in ascending Time order, because the first key at or after t ends the
        /// search. Outside the keys, the nearest end colour is returned.
        /// </summary>
        public Color Evaluate(float t)
        {
            if (keys.Length == 0) return Color.White;
            if (t <= keys[0].Time) return keys[0].Color;
            for (var i = 1; i < keys.Length; i++)
            {
                if (t > keys[i].Time) continue;
                var (t0, c0) = keys[i - 1];
                var (t1, c1) = keys[i];
                // With keys at 0.2 and 0.6, t = 0.3 gives 0.1 / 0.4, a quarter of the way from c0
                // to c1.
                return Color.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
            }
            return keys[^1].Color;
        }
    }

    /// <summary>A slider that counts down from full to empty, its fill coloured by a gradient.</summary>
    public sealed class PXGameTimer : Component
    {
        public Slider? slider;
        public Image? fillImage;
        public Gradient gradient = new();
        public float maxTime;

        private Tween<float>? _countDown;

        public void Setup(float time) => maxTime = time;

        public void PlayCountDown()
        {
            if (slider == null) return;
            // Kills the earlier tween so that two never write the slider at once.
            _countDown?.Kill();
            var s = slider;
            _countDown = Tweens.To(() => s.Value, v => s.Value = v, 0f, maxTime)
                .SetEase(Ease.Linear)
                .SetOwner(this)
                .OnUpdate(UpdateColour);
        }

        public void ToggleCountDown(bool isOn)
        {
            if (_countDown == null) return;
            if (isOn) _countDown.Play();
            else _countDown.Pause();
        }

        public bool IsCounting => _countDown is { IsActive: true, IsPaused: false };

        private void UpdateColour()
        {
            if (slider == null || fillImage == null) return;
            var c = gradient.Evaluate(slider.NormalizedValue);
            if (fillImage.Color != c) fillImage.Color = c;
        }
    }
}
