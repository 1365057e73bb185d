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

    /// <summary>Types the gallery is the first screen to use.</summary>
    private static readonly Type[] Types =
    [
        typeof(GalleryScene), typeof(GalleryController), typeof(ScrollViewPage), typeof(PictureElement),
        typeof(GalleryDisplay), typeof(PictureLoader), typeof(PictureExport), typeof(HorizontalScrollSnap), typeof(Mask),
        typeof(Template),
    ];

    /// <summary>Starts once per process; returns the task for those who want to wait for it.</summary>
    public static Task Start()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return Task.CompletedTask;
        return Task.Run(() =>
        {
            foreach (var type in Types) Compile(type);
        });
    }

    private static void Compile(Type type)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
        {
            if (method.IsAbstract || method.ContainsGenericParameters || method.IsStatic && method.IsConstructor) continue;
            try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
            // A method that cannot be compiled ahead (an extern, say) is compiled when called, as before.
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException) { }
        }
        // Lambdas and iterators live in nested types the compiler makes.
        foreach (var nested in type.GetNestedTypes(all)) if (!nested.ContainsGenericParameters) Compile(nested);
    }
}
