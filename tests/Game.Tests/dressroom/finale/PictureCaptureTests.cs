/*
 * Checks PictureCapture.Take: the file it writes, the key it adds to the user's record, and what
 * it leaves behind when writing fails. The constructor points User.Now at a clock field that tests
 * move by hand, so the keys, and through them the file names, can be worked out beforehand.
 * RoseScene supplies a camera with known colours, and Keys reads the record for one character. The
 * pixel test needs Gpu.Device, which Dispose clears.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Game.Tests.TestKit;
using Blushbox.TestSupport;
using Corvane.Utils;

namespace Blushbox.Game.Tests.Dressroom.Finale;

using Camera = Blushbox.Engine.Camera;

[Collection(GpuCollection.Name)]
public class PictureCaptureTests : IDisposable
{
    private readonly ScreenHost _screens = new();
    private readonly GpuDevice _gpu;
    /// <summary>
    /// Time stands still until a test moves it, and captures that must have different keys need a
    /// move in between.
    /// </summary>
    private DateTime _now = new(2026, 12, 24, 8, 0, 0);

    public PictureCaptureTests(GpuDevice gpu)
    {
        _gpu = gpu;
        // The lambda reads the field at each call, so a later change to _now is seen without
        // setting User.Now again.
        User.Now = () => _now;
    }

    public void Dispose()
    {
        Gpu.Device = null;
        _screens.Dispose();
    }

    private static Camera RoseScene()
    {
        var cam = UiKit.Camera("Main Camera", Palette.Rose, 5.4f);
        var square = new Texture2D(100, 100);
        square.Fill(Palette.Mint);
        new SceneObject("Square").AddComponent<SpriteRenderer>(r => r.Sprite = Sprite.Create(square));
        return cam;
    }

    /// <summary>
    /// A character with no entry gives an empty list, so the checks need no separate case for it.
    /// </summary>
    private static List<int> Keys(int character) => User.CharacterPhotosInfo.GetValueOrDefault(character.ToString()) ?? [];

    [Fact]
    public void Each_capture_writes_a_new_picture_under_a_new_key_keeps_the_earlier_ones_and_saves_the_record()
    {
        var cam = RoseScene();
        var first = PictureCapture.Take(cam, 4);
        _now = _now.AddSeconds(30);
        var second = PictureCapture.Take(cam, 4);

        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotEqual(first, second);
        // The clock now stands at the second capture, so the first key is 30 s back. The
        // comparison also fixes the order, oldest first.
        Assert.Equal([User.PictureKey(_now.AddSeconds(-30)), User.PictureKey(_now)], Keys(4));
        foreach (var path in new[] { first!, second! })
        {
            Assert.True(Png.TryReadSize(File.ReadAllBytes(path), out var w, out var h));
            Assert.Equal((504, 540), (w, h));
        }
        // A leftover .tmp file would mean that a capture did not finish replacing its temporary
        // file with the picture.
        Assert.Empty(Directory.GetFiles(_screens.DataFolder, "*.tmp"));
        // The record on disk lists both pictures.
        User.Load();
        Assert.Equal(2, Keys(4).Count);
        Assert.Empty(_screens.Errors);
    }

    [DisplayFact]
    public void The_picture_holds_what_the_camera_shows_at_the_capture_size()
    {
        Gpu.Device = _gpu.Device;
        var cam = RoseScene();
        _screens.Step();
        var path = PictureCapture.Take(cam, 1)!;

        var picture = Texture2D.Decode(File.ReadAllBytes(path))!;
        Assert.Equal((504, 540), (picture.Width, picture.Height));
        // Orthographic size 5.4 over 540 rows: 50 px a unit, so the unit square covers the middle 50 × 50.
        Assert.Equal(Palette.Mint.ToBytes(), picture.GetPixel(252, 270).ToBytes());
        // Row 330 is 60 pixels from the centre, past the square's half width of 25, so the
        // background must show.
        Assert.Equal(Palette.Rose.ToBytes(), picture.GetPixel(252, 330).ToBytes());
        Assert.Equal(Palette.Rose.ToBytes(), picture.GetPixel(10, 10).ToBytes());
    }

    public static TheoryData<string> Unwritable => new() { "folder in the way", "data folder removed" };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void A_picture_that_cannot_be_written_is_logged_told_and_leaves_no_key(string how)
    {
        var cam = RoseScene();
        var kept = PictureCapture.Take(cam, 2)!; // an earlier picture of the same character stays listed
        _now = _now.AddMinutes(1);
        // Moving the clock first gives the coming capture a new key, so its path is known before
        // Take runs and can be blocked.
        var path = User.GetCharacterPhotoPath(2, User.PictureKey(_now));
        var other = Path.Combine(_screens.DataFolder, $"character_7_{User.PictureKey(_now)}.png");
        if (how == "folder in the way")
        {
            // A folder that already has the temporary file's name makes creating that file fail,
            // while the rest of the data folder stays writable.
            Directory.CreateDirectory(path + ".tmp");
            Directory.CreateDirectory(other + ".tmp");
        }
        else Directory.Delete(_screens.DataFolder, recursive: true);

        Assert.Null(PictureCapture.Take(cam, 2));
        Assert.Null(PictureCapture.Take(cam, 7)); // a character with no pictures yet gets no list

        // Only the key from before the clock moved may remain.
        Assert.Equal([User.PictureKey(_now.AddMinutes(-1))], Keys(2));
        Assert.False(User.CharacterPhotosInfo.ContainsKey("7"));
        Assert.False(File.Exists(path));
        // Two failed captures, one logged error for each.
        Assert.Equal(2, _screens.Log.Errors.Count(m => m.Contains("could not be written")));
        _screens.Step(2);
        Assert.Contains(Scenes.FindObjectsOfType<ToastMessage>(), t => t.Message == PictureCapture.NotSavedText);
        // Removing the data folder deletes the earlier picture too, so its survival can be checked
        // only in the other case.
        if (how == "folder in the way") Assert.True(File.Exists(kept));
    }
}
