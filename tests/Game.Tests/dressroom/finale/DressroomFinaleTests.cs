/*
 * Plays the FinaleDemo scene in simulated frames and compares what the finale's objects hold at
 * set times. Start opens the scene and returns its finale; a test then lets the opening camera
 * move finish and calls CaptureCamera, which saves the picture, raises the splash and starts the
 * timeline, so later times count from that call. Tests that look at drawn pixels first put the
 * shared device into Gpu.Device, and Dispose takes it out again. The ranges in the checks leave
 * room for a few frames, because a value is sampled at whole frames.
 */
using System.Globalization;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Blushbox.Game.Tests.TestKit;
using Blushbox.TestSupport;
using Corvane.Utils;

namespace Blushbox.Game.Tests.Dressroom.Finale;

/// <summary>The finale's timeline on FinaleDemo, which hands it the same kinds of objects the room does.</summary>
[Collection(GpuCollection.Name)]
public class DressroomFinaleTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test inherits an open scene
    /// from another.
    /// </summary>
    private readonly ScreenHost _screens = new();
    private readonly GpuDevice _gpu;

    public DressroomFinaleTests(GpuDevice gpu) => _gpu = gpu;

    public void Dispose()
    {
        // Gpu.Device outlives this instance. Clearing it keeps a later test that sets no device
        // from running with the one left here.
        Gpu.Device = null;
        _screens.Dispose();
    }

    private DressroomFinale Start()
    {
        _screens.Open(FinaleDemo.SceneName);
        _screens.Step(2); // EndAllStep runs on the first frame
        return Scenes.FindObjectOfType<DressroomFinale>()!;
    }

    private static float Alpha(DressroomDollDecor doll) => doll.CanvasGroup!.Alpha;

    [Fact]
    public void The_finale_frames_the_doll_then_shows_the_capture_button_while_her_animations_run()
    {
        var finale = Start();
        var cam = finale._camera!;
        Assert.False(finale._topUi!.ActiveSelf);
        Assert.False(finale._captureGroup!.ActiveSelf);
        Assert.True(finale._dollDecor_1!.SceneObject.ActiveSelf);
        Assert.Equal(0f, Alpha(finale._dollDecor_1));
        Assert.NotNull(finale.SequenceAnim);

        // The size falls 2.4 in half a second, so a quarter second gives about 9.6. The window of
        // 0.3 either way is just under four frames of movement.
        _screens.RunFor(0.25f);
        Assert.InRange(cam.OrthographicSize, 9.3f, 9.9f); // linear: halfway from 10.8 to 8.4
        _screens.RunFor(0.3f);
        Assert.Equal(8.4f, cam.OrthographicSize, 3);
        Assert.Equal(2.2f, cam.Transform.Position.Y, 3);
        Assert.True(finale._captureGroup.ActiveSelf);
        Assert.Empty(_screens.Errors);
    }

    [Fact]
    public void Every_row_of_the_timeline_happens_at_its_time()
    {
        var finale = Start();
        _screens.RunFor(0.6f);
        var (d1, d2) = (finale._dollDecor_1!, finale._dollDecor_2!);
        // The height is kept before the slide starts, so that the exact comparison further down
        // proves the doll moves sideways only.
        var y1 = d1.Transform.Position.Y;
        // No frame is stepped between this call and the checks below, so the button, the splash
        // and the file must all be dealt with inside the call itself.
        finale.CaptureCamera();
        Assert.False(finale._captureGroup!.ActiveSelf);
        Assert.True(finale._splash!.SceneObject.ActiveSelf);
        Assert.NotNull(finale.PicturePath);
        Assert.True(File.Exists(finale.PicturePath));

        var counted = new List<string>();
        // Both arguments are seconds since the capture, and now must be the t of the call before,
        // or the two clocks drift apart. The score text is sampled after each frame while its
        // object is active, which gives the full count for the checks on its order.
        void RunTo(float t, float now)
        {
            // Rounding matters because the float difference can fall just short of a whole frame:
            // 0.65 - 0.55 is 6 frames, and a bare cast could give 5.
            for (var frames = (int)MathF.Round((t - now) * 60); frames > 0; frames--)
            {
                _screens.Step();
                if (finale._scoreGo!.ActiveSelf) counted.Add(finale._mainScore!.Text);
            }
        }

        RunTo(0.55f, 0);
        Assert.True(finale._splash.SceneObject.ActiveSelf);
        // By 0.55 s the splash is still active but almost transparent. It is switched off between
        // here and 0.65 s.
        Assert.InRange(finale._splash.Color.A, 0f, 0.01f);
        RunTo(0.65f, 0.55f);
        Assert.False(finale._splash.SceneObject.ActiveSelf);
        Assert.False(finale._scoreGo!.ActiveSelf);

        RunTo(1.35f, 0.65f);
        Assert.InRange(finale._camera!.OrthographicSize, 9.6f, 10.3f); // halfway from 8.4 to 11.5

        RunTo(1.85f, 1.35f);
        Assert.True(finale._scoreGo.ActiveSelf);
        // -6.75 is the midpoint between -10 and the resting place -3.5, and the second doll
        // mirrors it. Both alphas are near one half at the same moment, so slide and fade run
        // together.
        Assert.InRange(d1.Transform.Position.X, -6.75f - 0.25f, -6.75f + 0.25f);
        Assert.InRange(d2.Transform.Position.X, 6.75f - 0.25f, 6.75f + 0.25f);
        Assert.InRange(Alpha(d1), 0.46f, 0.54f);
        Assert.InRange(Alpha(d2), 0.46f, 0.54f);
        Assert.Equal(y1, d1.Transform.Position.Y);

        RunTo(2.1f, 1.85f);
        // int.Parse throws on a fraction such as 57.5, so reading the text also proves that a
        // whole number is shown in mid-count. For a score of 120 the accepted values are 57 to 63.
        var half = int.Parse(finale._mainScore!.Text, CultureInfo.InvariantCulture);
        Assert.InRange(half, finale.Score / 2 - 3, finale.Score / 2 + 3);
        Assert.Equal(-3.5f, d1.Transform.Position.X, 2);
        Assert.Equal(1f, Alpha(d2), 2);

        RunTo(2.7f, 2.1f);
        Assert.Equal(finale.Score.ToString(CultureInfo.InvariantCulture), finale._mainScore.Text);
        Assert.Equal(DressroomFinale.HeartY, ((RectTransform)finale._heartButton!.Transform).AnchoredPosition.Y, 1);
        Assert.Equal(DressroomFinale.ScoreTo, ((RectTransform)finale._scoreGo.Transform).AnchoredPosition.Y, 2);
        Assert.True(finale._emojiEff!.SceneObject.ActiveSelf);
        // The count shows whole numbers only, never going down, from the first frame to the final score.
        var values = counted.Select(t => int.Parse(t, CultureInfo.InvariantCulture)).ToList();
        // Comparing with the sorted list allows repeated values but fails on any drop.
        Assert.Equal(values.OrderBy(v => v), values);
        // More than 40 different values rules out a count that jumps to its end in a few large
        // steps.
        Assert.True(values.Distinct().Count() > 40);

        RunTo(3.35f, 2.7f);
        // The emoji fade runs from 3.1 s for half a second, so 3.35 s is its middle and by 3.65 s
        // the object is off.
        Assert.InRange(finale._emojiEff.StartColor.A, 0.4f, 0.6f);
        RunTo(3.65f, 3.35f);
        Assert.False(finale._emojiEff.SceneObject.ActiveSelf);
        Assert.False(finale._endScene!.ActiveSelf);

        RunTo(4.35f, 3.65f);
        Assert.True(finale._endScene.ActiveSelf);
        Assert.True(finale._confettiEffect!.ActiveSelf);
        // The first doll leaves by the way it came: half of 6.5 units from -3.5 is -6.75 again,
        // with alpha near one half.
        Assert.InRange(d1.Transform.Position.X, -3.5f - 6.5f * 0.5f - 0.25f, -3.5f - 6.5f * 0.5f + 0.25f);
        Assert.InRange(Alpha(d1), 0.46f, 0.54f);
        // The next button must stay disabled while the dolls are leaving; it is enabled and
        // playing by 5.15 s.
        Assert.False(finale._breathNextButton!.Enabled);

        RunTo(5.15f, 4.35f);
        Assert.False(d1.SceneObject.ActiveSelf);
        Assert.False(d2.SceneObject.ActiveSelf);
        Assert.Equal(9f, finale._camera.OrthographicSize, 3);
        Assert.Equal(3.5f, finale._camera.Transform.Position.Y, 3);
        Assert.True(finale._breathNextButton.Enabled);
        Assert.True(finale._breathNextButton.IsPlaying);
        Assert.Empty(_screens.Errors);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_players_score_ends_between_111_and_124_above_both_rivals(int seed)
    {
        // The seed is set before the scene opens, so random values drawn during opening or capture
        // repeat for a given case.
        Rand.Seed(seed);
        var finale = Start();
        _screens.RunFor(0.6f);
        finale.CaptureCamera();
        // At 2.7 s the count has reached the final score, as the timeline test checks; an earlier
        // reading would give a partial number.
        _screens.RunFor(2.7f);
        var score = int.Parse(finale._mainScore!.Text, CultureInfo.InvariantCulture);
        Assert.InRange(score, 111, 124);
        // The comparison is strict, so a rival with an equal score fails the test.
        foreach (var rival in new[] { finale._dollDecor_1!, finale._dollDecor_2! })
            Assert.True(int.Parse(rival._score!.Text, CultureInfo.InvariantCulture) < score);
    }

    [Fact]
    public void The_heart_fades_the_emojis_and_brings_the_confetti_a_second_later()
    {
        var finale = Start();
        _screens.RunFor(0.6f);
        finale.CaptureCamera();
        _screens.RunFor(2.3f);
        finale.HeartButtonClick();
        _screens.RunFor(0.25f);
        Assert.InRange(finale._emojiEff!.StartColor.A, 0.4f, 0.6f);
        // With the 0.25 s above this makes 0.75 s since the click, still too early for the
        // confetti. The next 0.3 s brings it to 1.05 s.
        _screens.RunFor(0.5f);
        Assert.False(finale._confettiEffect!.ActiveSelf);
        _screens.RunFor(0.3f);
        Assert.True(finale._confettiEffect.ActiveSelf);

        // The timeline's own fade starts later (3.1 s); emojis the heart faded out stay out.
        _screens.RunFor(0.2f);
        // The clock is now about 3.55 s after the capture, inside the timeline's own fade. Had
        // that fade started again from full strength, alpha would be about 0.1 here instead of 0.
        // Inactive effects are included because a finished fade may have switched their object
        // off.
        Assert.All(finale._emojiEff.SceneObject.GetComponentsInChildren<ParticleEffect>(includeInactive: true),
            e => Assert.Equal(0f, e.StartColor.A));
    }

    /// <summary>What the camera draws of the burst, against the same particles at full strength and at none.</summary>
    [DisplayFact]
    public void The_emoji_burst_dims_on_screen_as_its_fade_runs_not_only_at_the_end()
    {
        Gpu.Device = _gpu.Device;
        var finale = Start();
        _screens.RunFor(1f);
        finale.CaptureCamera();
        var emojis = finale._emojiEff!.SceneObject.GetComponentsInChildren<ParticleEffect>(includeInactive: true);
        // Null draws the particles as the fade left them; a number draws the same particles in
        // white at that alpha. No frame is stepped between the draws, so positions match and only
        // strength differs.
        byte[] Draw(float? alpha)
        {
            // One colour is put back on all effects afterwards, which relies on them sharing the
            // colour of the first. Without the restore, the next draw would measure the override.
            var kept = emojis[0].StartColor;
            if (alpha is { } a) foreach (var e in emojis) e.StartColor = Color.White.WithAlpha(a);
            using var p = Utilities.CaptureCamera(finale._camera!, 504, 540);
            foreach (var e in emojis) e.StartColor = kept;
            // The pixels are copied because the captured picture is disposed when the function
            // returns.
            return (byte[])p.Pixels.Clone();
        }
        var now = 0f;
        // Times are seconds since the capture, and the expected strength falls by 0.2 every 0.1 s
        // from 3.1 s: at 3.2 s it is 0.8, at 3.5 s 0.2.
        foreach (var (at, expected) in new[] { (3.0f, 1f), (3.2f, 0.8f), (3.35f, 0.5f), (3.5f, 0.2f) })
        {
            _screens.RunFor(at - now);
            now = at;
            var (shown, full, none) = (Draw(null), Draw(1f), Draw(0f));
            // Subtracting the empty draw cancels the background, leaving what the emojis add. The
            // ratio of the two sums is the strength on screen, for example about 0.5 at 3.35 s.
            long drawn = 0, whole = 0;
            for (var i = 0; i < shown.Length; i++)
            {
                drawn += Math.Abs(shown[i] - none[i]);
                whole += Math.Abs(full[i] - none[i]);
            }
            // With no emoji in view the ratio below would be 0 / 0, which is not a number, so this
            // check comes first and says why.
            Assert.True(whole > 0, $"no emoji in view at {at} s");
            Assert.InRange((double)drawn / whole, expected - 0.1, expected + 0.1);
        }
    }

    [Fact]
    public void Each_finale_adds_its_own_picture_and_one_that_cannot_be_written_does_not_stop_the_show()
    {
        var first = Start();
        _screens.RunFor(0.6f);
        first.CaptureCamera();
        var kept = first.PicturePath!;

        // The next visit, with the data folder gone.
        var second = Start();
        _screens.RunFor(0.6f);
        // The folder goes after the scene is open and just before the capture, because the file is
        // written during that call.
        Directory.Delete(_screens.DataFolder, recursive: true);
        second.CaptureCamera();
        Assert.Null(second.PicturePath);
        // The failed capture must add no key, so the record still holds the first picture alone,
        // and its key must match the first file's name.
        Assert.Single(User.CharacterPhotosInfo["1"]);
        Assert.Equal(Path.GetFileName(kept), $"character_1_{User.CharacterPhotosInfo["1"][0]}.png");
        _screens.RunFor(2.7f);
        Assert.Equal(second.Score.ToString(CultureInfo.InvariantCulture), second._mainScore!.Text);
        Assert.Contains(Scenes.FindObjectsOfType<ToastMessage>(), t => t.Message == PictureCapture.NotSavedText);
    }

    [DisplayFact]
    public void The_picture_is_taken_before_the_flash_so_no_white_is_in_it()
    {
        Gpu.Device = _gpu.Device;
        var finale = Start();
        _screens.RunFor(1f);
        finale.CaptureCamera();
        var picture = Texture2D.Decode(File.ReadAllBytes(finale.PicturePath!))!;
        var white = 0;
        // Pixels hold four bytes each, so the loop steps by 4 and leaves alpha out. The limit is a
        // twentieth of the picture, 13608 pixels at 504 × 540.
        for (var i = 0; i < picture.Pixels.Length; i += 4)
            if (picture.Pixels[i] == 255 && picture.Pixels[i + 1] == 255 && picture.Pixels[i + 2] == 255) white++;
        Assert.True(white < picture.Width * picture.Height / 20, $"{white} white pixels");

        // The flash is drawn by the same camera: a picture taken now is white.
        using var flashed = Utilities.CaptureCamera(finale._camera!, 504, 540);
        Assert.Equal((255, 255, 255), (flashed.GetPixel(252, 270).ToBytes().Item1, flashed.GetPixel(252, 270).ToBytes().Item2, flashed.GetPixel(252, 270).ToBytes().Item3));
    }
}
