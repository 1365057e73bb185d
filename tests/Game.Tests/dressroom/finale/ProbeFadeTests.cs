/*
 * Prints, for several moments of the finale's emoji fade, the alpha the effects hold next to the
 * strength measured in captured pictures, so the two can be compared by eye. At each moment it
 * captures the scene as it stands, then with the emojis at full strength, then at none, and
 * compares the sums of differences.
 */
using Blushbox.Engine;
using Blushbox.Game.Tests.TestKit;
using Blushbox.TestSupport;

namespace Blushbox.Game.Tests.Dressroom.Finale;

[Collection(GpuCollection.Name)]
public class ProbeFadeTests : IDisposable
{
    private readonly ScreenHost _screens = new();
    private readonly GpuDevice _gpu;
    public ProbeFadeTests(GpuDevice gpu) => _gpu = gpu;
    public void Dispose() { Gpu.Device = null; _screens.Dispose(); }

    [DisplayFact]
    public void Probe()
    {
        Gpu.Device = _gpu.Device;
        _screens.Open(FinaleDemo.SceneName);
        _screens.Step(2);
        var finale = Scenes.FindObjectOfType<DressroomFinale>()!;
        _screens.RunFor(1f);
        finale.CaptureCamera();
        foreach (var t in new[] { 2.5f, 3.0f, 3.2f, 3.35f, 3.5f })
        {
            // Now holds the moment reached last, so the steps are 2.5, 0.5, 0.2, 0.15 and 0.15 s.
            _screens.RunFor(t - (t == 2.5f ? 0 : 0) - Now);
            Now = t;
            var effects = finale._emojiEff!.SceneObject.GetComponentsInChildren<ParticleEffect>(includeInactive: true);
            var a = effects[0].StartColor.A;
            byte[] Cap() { using var p = Utilities.CaptureCamera(finale._camera!, 504, 540); return (byte[])p.Pixels.Clone(); }
            var A = Cap();
            foreach (var e in effects) e.StartColor = Color.White;
            var B = Cap();
            foreach (var e in effects) e.StartColor = Color.White.WithAlpha(0);
            var C = Cap();
            // The alpha read before the overrides is put back before time moves on.
            foreach (var e in effects) e.StartColor = Color.White.WithAlpha(a);
            long ac = 0, bc = 0;
            for (var i = 0; i < A.Length; i++) { ac += Math.Abs(A[i] - C[i]); bc += Math.Abs(B[i] - C[i]); }
            // A ratio of -1 marks a moment when full strength and none draw the same, which also
            // avoids dividing by zero.
            Console.WriteLine($"t {t}: alpha {a:F2} active {finale._emojiEff.SceneObject.ActiveInHierarchy} count {effects.Sum(e => e.ParticleCount)} |A-C| {ac} |B-C| {bc} ratio {(bc == 0 ? -1 : (double)ac / bc):F2}");
        }
    }
    private float Now;
}
