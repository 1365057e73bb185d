using Blushbox.TestSupport;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Blushbox.Engine.Tests.Graphics;

/// <summary>
/// A picture decoded on a worker before its first draw goes to the device exactly as one decoded when drawn; pixels
/// that no longer fit the picture (its file changed, the device keeps another size) are not used, and pixels that
/// are never drawn are let go.
/// </summary>
[Collection(GpuCollection.Name)]
public sealed class DecodeAheadTests(GpuDevice gpu) : PictureFileTests(gpu)
{
    private byte[] OnDevice(Texture2D t)
    {
        XnaTexture gpu = t.GetGpuTexture(Shared.Device)!;
        var pixels = new byte[gpu.Width * gpu.Height * 4];
        gpu.GetData(pixels);
        return pixels;
    }

    public static TheoryData<int, int, bool> Sizes => new()
    {
        // divisor when decoded ahead, divisor when drawn, a single picture (not a page)
        { 1, 1, true },
        { 2, 2, true },
        // Decoded before the window chose half size: halved on its way up.
        { 1, 2, true },
        // A page of an atlas is never halved.
        { 2, 2, false },
    };

    [DisplayTheory]
    [MemberData(nameof(Sizes))]
    public void A_picture_decoded_ahead_is_on_the_device_exactly_as_one_decoded_when_drawn(int aheadDivisor, int drawnDivisor, bool whole)
    {
        SaveNoise("Ahead", 320, 256, seed: 5);
        SaveNoise("Drawn", 320, 256, seed: 5);
        DeviceScale.Divisor = aheadDivisor;
        Assert.True(Texture2D.DecodeAhead(Folder.File("Ahead.png"), mayHalve: whole));
        Assert.True(Texture2D.AheadBytes > 0);
        DeviceScale.Divisor = drawnDivisor;
        var ahead = Texture2D.FromFile(Folder.File("Ahead.png"), 320, 256, "Ahead", whole);
        var drawn = Texture2D.FromFile(Folder.File("Drawn.png"), 320, 256, "Drawn", whole);

        var expected = OnDevice(drawn);
        Assert.Equal(expected, OnDevice(ahead));
        Assert.Equal(whole && drawnDivisor == 2 ? 160 : 320, ahead.GetGpuTexture(Shared.Device)!.Width);
        // Taken once and let go: nothing waits any more.
        Assert.False(Texture2D.IsDecodedAhead(Folder.File("Ahead.png")));
        Assert.Equal(0, Texture2D.AheadBytes);
        Assert.False(ahead.HasCpuPixels);
    }

    [DisplayFact]
    public void Pixels_that_no_longer_fit_the_picture_are_not_used()
    {
        // The file changed after its decode ahead: the new file is what shows.
        var file = SaveNoise("Changed", 64, 64, seed: 1);
        Assert.True(Texture2D.DecodeAhead(file, mayHalve: true));
        Texture2D.AheadWork(file)!.Wait();
        Png.Save(file, Noise(64, 64, seed: 2), 64, 64);
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(5));
        var changed = Texture2D.FromFile(file, 64, 64, "Changed");
        var fresh = Texture2D.FromFile(SaveNoise("Fresh", 64, 64, seed: 2), 64, 64, "Fresh");
        Assert.Equal(OnDevice(fresh), OnDevice(changed));

        // Decoded at half size, then the window grew: the picture is read whole from its file.
        DeviceScale.Divisor = 2;
        var grown = SaveNoise("Grown", 512, 512, seed: 3);
        Assert.True(Texture2D.DecodeAhead(grown, mayHalve: true));
        DeviceScale.Divisor = 1;
        var picture = Texture2D.FromFile(grown, 512, 512, "Grown", whole: true);
        var reference = Texture2D.FromFile(SaveNoise("Reference", 512, 512, seed: 3), 512, 512, "Reference", whole: true);
        Assert.Equal(OnDevice(reference), OnDevice(picture));
        Assert.Equal(512, picture.GetGpuTexture(Shared.Device)!.Width);

        // Not a picture the worker reads: drawn (and reported) as without the decode ahead.
        var broken = Folder.File("Broken.png");
        File.WriteAllBytes(broken, File.ReadAllBytes(SaveNoise("Good", 32, 32, seed: 4))[..200]);
        Assert.True(Texture2D.DecodeAhead(broken, mayHalve: true));
        var logged = new List<string>();
        Log.MessageLogged += Note;
        try { OnDevice(Texture2D.FromFile(broken, 32, 32, "Broken")); }
        finally { Log.MessageLogged -= Note; }
        Assert.Contains(logged, m => m.Contains("Image 'Broken' is not the 32 x 32 picture expected"));
        Assert.Equal(0, Texture2D.AheadBytes);
        void Note(string message, string stack, LogType type) => logged.Add(message);
    }

    [DisplayFact]
    public void Pixels_never_drawn_are_let_go_after_their_frames_and_what_waits_is_bounded()
    {
        var file = SaveNoise("Undrawn", 256, 256, seed: 6);
        Assert.True(Texture2D.DecodeAhead(file, mayHalve: true, frames: 40));
        Assert.Equal(256L * 256 * 4, Texture2D.AheadBytes);
        // Asked for again: it waits for the longer of the two.
        Assert.True(Texture2D.DecodeAhead(file, mayHalve: true, frames: 80));
        for (var i = 0; i < 60; i++) Host.Step();
        Assert.True(Texture2D.IsDecodedAhead(file));
        for (var i = 0; i < 30; i++) Host.Step();
        Assert.False(Texture2D.IsDecodedAhead(file));
        Assert.Equal(0, Texture2D.AheadBytes);

        // Forgotten: let go at once.
        Assert.True(Texture2D.DecodeAhead(file, mayHalve: true));
        Texture2D.ForgetAhead(file);
        Assert.Equal(0, Texture2D.AheadBytes);

        // More than may wait is left to be decoded when drawn; so is a picture already on the device.
        var large = SaveNoise("Large", 2048, 2048, seed: 7);
        var other = SaveNoise("Other", 2048, 2048, seed: 8);
        Assert.True(Texture2D.DecodeAhead(large, mayHalve: false));
        Assert.False(Texture2D.DecodeAhead(other, mayHalve: false));
        Texture2D.ForgetAhead(large);
        var shown = Texture2D.FromFile(file, 256, 256, "Undrawn");
        OnDevice(shown);
        Assert.False(Texture2D.DecodeAhead(file, mayHalve: true));
        Assert.Equal(0, Texture2D.AheadBytes);
    }
}
