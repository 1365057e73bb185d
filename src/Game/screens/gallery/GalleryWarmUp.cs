using System.Reflection;
using System.Runtime.CompilerServices;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using NV.View;

/// <summary>
/// Compiles the gallery's code on a worker while the showroom is up, so the frame that opens the gallery does not
/// pay for compiling it (about half of that frame on a cold start). Only compiles: no type is initialised here.
/// </summary>
public static class GalleryWarmUp
{
    private static int _started;

    /// <summary>Types the gallery is the first screen to use (found by measuring what its first frame compiled).</summary>
    private static readonly Type[] Types =
    [
        typeof(GalleryScene), typeof(GalleryController), typeof(ScrollViewPage), typeof(PictureElement),
        typeof(GalleryDisplay), typeof(PictureLoader), typeof(PictureLoader.Request), typeof(PictureExport),
        typeof(HorizontalScrollSnap), typeof(Mask), typeof(CanvasGroup), typeof(Template), typeof(UIEvent<int>), typeof(Png),
        typeof(TaskCompletionSource<PictureLoader.Result>), typeof(Task<PictureLoader.Result>), typeof(AdsTemplates),
        typeof(Manager), typeof(SceneAnimation), typeof(Rect), typeof(Microsoft.Xna.Framework.Rectangle),
    ];

    /// <summary>Engine helpers the gallery's masked scroll and sliced frames are the first to draw with.</summary>
    private static readonly string[] EngineTypes = ["Blushbox.Engine.NineSlice", "Blushbox.Engine.UI.CanvasWalker"];

    /// <summary>A sprite's settings file carries a border as a list of numbers; the first such file read compiles its reader.</summary>
    private sealed class WithBorder
    {
        public float[]? border { get; set; }
    }

    /// <summary>Starts once per process; returns the task for those who want to wait for it.</summary>
    public static Task Start()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return Task.CompletedTask;
        return Task.Run(() =>
        {
            foreach (var type in Types) Compile(type);
            foreach (var name in EngineTypes)
                if (typeof(Sprite).Assembly.GetType(name) is { } type) Compile(type);
            Compile(typeof(User).GetMethod(nameof(User.GetCharacterPhotoPath)), null);
            System.Text.Json.JsonSerializer.Deserialize<WithBorder>("{\"border\":[1,2,3,4]}");
        });
    }

    private static void Compile(MethodBase? method, RuntimeTypeHandle[]? instantiation)
    {
        if (method == null) return;
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation); }
        // A method that cannot be compiled ahead (an extern, say) is compiled when called, as before.
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException) { }
    }

    private static void Compile(Type type)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
        {
            if (method.IsAbstract || method.ContainsGenericParameters || method.IsStatic && method.IsConstructor) continue;
            Compile(method, type.IsGenericType ? type.GetGenericArguments().Select(t => t.TypeHandle).ToArray() : null);
        }
        // Lambdas and iterators live in nested types the compiler makes.
        foreach (var nested in type.GetNestedTypes(all)) if (!nested.ContainsGenericParameters) Compile(nested);
    }
}
