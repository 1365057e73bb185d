using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Blushbox.Engine;
using Blushbox.Engine.Tweening;
using Blushbox.Engine.UI;
using Corvane.SimpleAnimation;

/// <summary>
/// Does the makeover room's one-time work on a worker before the room is opened: compiles the code its opening frame
/// is the first to run, reads a pimple layout once (the reader of points is set up on first use) and draws the round
/// shapes the room shares between visits. The frame that builds the room then only builds it. Nothing in a scene is
/// touched: besides compiling and drawing into pictures nothing shows yet, it only sets up the engine's list of ways
/// of drawing, which is plain data.
/// </summary>
public static class DressroomWarmUp
{
    private static int _started;
    private static Task? _running;

    /// <summary>Types the room is the first screen to use (found by listing what its opening frame compiled).</summary>
    private static readonly Type[] Types =
    [
        typeof(DressroomScene), typeof(DressroomController), typeof(FaceCareScene), typeof(FinaleScene), typeof(DressroomFinale),
        typeof(DressroomTabBuilder), typeof(DressroomCategoriesTab), typeof(DressroomCellTemplates), typeof(DressroomCosmeticItem),
        typeof(DressroomProgressBar), typeof(DressroomProgressNode), typeof(DressroomToast), typeof(DressroomToastObject),
        typeof(DressroomToastTemplate), typeof(ConfettiCompleteStep), typeof(DressroomStep), typeof(DressroomSubStep),
        typeof(DressRoomCosmeticStep), typeof(PickItemCosmetic), typeof(BrushCheekDecor), typeof(ColorPicker), typeof(ColorPickerNode),
        typeof(CleanFace), typeof(PokingPimples), typeof(Pimples), typeof(MatmassageFace), typeof(ApplyFacialCleanser), typeof(CreamPoint),
        typeof(FollowFinger), typeof(InputControl), typeof(ScratchCard), typeof(ScratchCardManager), typeof(EraseProgress),
        typeof(ToggleObjectOpenScene), typeof(HandAnim), typeof(CameraControl), typeof(DressroomDollDecor), typeof(CharacterDisplay),
        typeof(SimpleAnimObject), typeof(SimpleAnimObjectWrapper), typeof(SimpleAnimScale), typeof(ParticleEffect), typeof(ClipPlayer),
        typeof(AnimationClip), typeof(UiKit),
        // Collections and events of value types are compiled for each type they hold, on first use.
        typeof(List<Vector3>), typeof(List<Vector2>), typeof(List<Color>), typeof(Dictionary<int, Vector3>),
        typeof(Dictionary<(Color, float, float), Sprite>), typeof(Dictionary<string, float>), typeof(Dictionary<string, Color>),
        typeof(Tween<Vector3>), typeof(UIEvent<Vector2>),
    ];

    /// <summary>The pictures the room shows in its first frame, whatever its step.</summary>
    public static readonly string[] OpeningPictures =
    [
        DressroomController.BackgroundPathPrefix + "bg_01", UiArt.ProgressTrack, UiArt.ProgressNode, UiArt.StepInactive,
        UiArt.RoundRoseButton, UiArt.BackIcon, UiArt.RoundLilacButton, UiArt.SettingsIcon, UiArt.PreviousIcon, UiArt.NextIcon,
        UiArt.Panel, UiArt.HeartIcon, UiArt.InnerPanel,
    ];

    /// <summary>What a sub-step shows when it starts (the room's first step: what the visit opens on).</summary>
    public static string[] StepPictures(string? subStep) => subStep switch
    {
        FaceCareScene.CleanName => [FaceCareArt.Dirt, FaceCareArt.MessyHair, FaceCareArt.Sponge, FaceCareArt.StepClean, UiArt.ProgressNodeHighlight],
        _ => [],
    };

    /// <summary>
    /// Decodes on workers the pictures of a room about to open at <paramref name="subStep"/> (its first when null), to be
    /// drawn within <paramref name="frames"/> frames; its first frame then only uploads them.
    /// </summary>
    public static void DecodeOpeningAhead(string? subStep = null, int frames = 600)
    {
        foreach (var path in OpeningPictures) SpriteLoaders.DecodeAhead(path, frames);
        DecodeStepAhead(subStep ?? FaceCareScene.CleanName, frames);
    }

    // Laid on the doll, which the room draws above half size: kept whole on the device.
    private static readonly HashSet<string> OnTheDoll = [FaceCareArt.Dirt, FaceCareArt.MessyHair];

    /// <summary>Decodes on workers what a sub-step shows when it starts, for its start within <paramref name="frames"/> frames.</summary>
    public static void DecodeStepAhead(string? subStep, int frames = 300)
    {
        foreach (var path in StepPictures(subStep)) SpriteLoaders.DecodeAhead(path, frames, drawnLarge: OnTheDoll.Contains(path));
    }

    /// <summary>Starts once per process; returns the task for those who want to wait for it.</summary>
    public static Task Start()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return _running ?? Task.CompletedTask;
        RoomShapes.DrawAhead();
        return _running = Task.Run(() =>
        {
            foreach (var type in Types) Compile(type);
            RuntimeHelpers.RunClassConstructor(typeof(Shader).TypeHandle);
            FaceCareScene.Layout(FaceCareScene.PimpleLayouts[0]);
        });
    }

    private static void Compile(MethodBase method, RuntimeTypeHandle[]? instantiation)
    {
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation); }
        // A method that cannot be compiled ahead (an extern, say) is compiled when called, as before.
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException) { }
    }

    private static void Compile(Type type)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var instantiation = type.IsGenericType ? type.GetGenericArguments().Select(t => t.TypeHandle).ToArray() : null;
        foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
        {
            if (method.IsAbstract || method.ContainsGenericParameters || method.IsStatic && method.IsConstructor) continue;
            Compile(method, instantiation);
        }
        // Lambdas and iterators live in nested types the compiler makes.
        foreach (var nested in type.GetNestedTypes(all)) if (!nested.ContainsGenericParameters) Compile(nested);
    }
}

/// <summary>
/// The room's round shapes drawn in code (the finale's score face, the colour row's swatches): drawn once a process and
/// shared by every room. They may be drawn ahead on a worker; a shape asked for before its drawing is done is drawn on
/// the spot, and the one from the worker is let go.
/// </summary>
public static class RoomShapes
{
    public const int ScoreFaceSize = 300, SwatchSize = 96, PickedSize = 128;

    private static Sprite? _scoreFace, _swatch, _picked;
    private static Task<Texture2D>? _scoreFaceAhead, _swatchAhead, _pickedAhead;
    private static bool _hooked;

    private static Texture2D DrawScoreFace() => Shapes.Circle(ScoreFaceSize, Palette.Butter, Palette.Outline, 8);
    private static Texture2D DrawSwatch() => Shapes.Circle(SwatchSize, Color.White, Palette.Outline, 5);
    private static Texture2D DrawPicked() => Shapes.Circle(PickedSize, Palette.Butter, Palette.Outline, 5);

    public static Sprite ScoreFace => _scoreFace ??= Sprite.Create(Take(ref _scoreFaceAhead, DrawScoreFace), "ScoreFace");
    public static Sprite Swatch => _swatch ??= Sprite.Create(Take(ref _swatchAhead, DrawSwatch), "Swatch");
    public static Sprite Picked => _picked ??= Sprite.Create(Take(ref _pickedAhead, DrawPicked), "SwatchPicked");

    /// <summary>Starts drawing, on workers, the shapes not drawn yet; the task ends when they are. Main thread only.</summary>
    public static Task DrawAhead()
    {
        Hook();
        if (_scoreFace == null) _scoreFaceAhead ??= Task.Run(DrawScoreFace);
        if (_swatch == null) _swatchAhead ??= Task.Run(DrawSwatch);
        if (_picked == null) _pickedAhead ??= Task.Run(DrawPicked);
        return Task.WhenAll(new[] { _scoreFaceAhead, _swatchAhead, _pickedAhead }.OfType<Task>());
    }

    /// <summary>How many shapes are drawn ahead and not taken yet.</summary>
    internal static int WaitingToBeTaken => new[] { _scoreFaceAhead, _swatchAhead, _pickedAhead }.Count(t => t != null);

    private static Texture2D Take(ref Task<Texture2D>? ahead, Func<Texture2D> draw)
    {
        Hook();
        var task = ahead;
        ahead = null;
        if (task is { IsCompletedSuccessfully: true }) return task.Result;
        LetGo(task);
        return draw();
    }

    private static void LetGo(Task<Texture2D>? task) =>
        task?.ContinueWith(static t => t.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);

    private static void Hook()
    {
        if (_hooked) return;
        _hooked = true;
        EngineRuntime.OnReset(Release);
    }

    // Shapes drawn ahead and not taken yet stay: they were never on a device, and a host may start after they began
    // (the window's host starts after the reading ahead).
    private static void Release()
    {
        _scoreFace?.Texture.Dispose();
        _swatch?.Texture.Dispose();
        _picked?.Texture.Dispose();
        _scoreFace = _swatch = _picked = null;
    }
}
