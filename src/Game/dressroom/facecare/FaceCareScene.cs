/*
 * Builds the face-care games and the cheek brush in code and wires their objects to the components
 * that play them, keeping no changing state of its own. Build makes the shared managers first,
 * then each game's art, tool and sub-step, and fills the sub-step's fields after SubStep has added
 * it. Most pieces start switched off until their game needs them, and one hint hand serves both
 * pimples and cleanser. CheekBrush does the same for the make-up step and can be called without
 * Build. Moving on from the face-care step runs Rinse, which clears what the massage and cleanser
 * left.
 */
using System.Globalization;
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.Tweening;

/// <summary>
/// The room's face care (clean, pimples, massage, cleanser; orders 1–4) and the cheek brush of the make-up step.
/// Face layers, pimples, cream points, the massage hands and bar sit on the doll, in her space (the face frame's
/// centre is (0, 5.4) there); the tools are in the world, at her scale, and slide in from the right to the height
/// given in her space. Radii are world units.
/// </summary>
public static class FaceCareScene
{
    public const string StepName = "FaceCare";
    public const int CleanOrder = 1, PimplesOrder = 2, MassageOrder = 3, CleanserOrder = 4;

    /// <summary>The sub-steps' names: saved as the place to resume at and used in the step events, whose names stay short.</summary>
    public const string CleanName = "CleanFace", PimplesName = "Pimples", MassageName = "Massage", CleanserName = "Cleanser";

    /// <summary>
    /// The dirt, the mask and the blush surface are all placed here, so their pictures must be
    /// drawn around the same centre.
    /// </summary>
    public static readonly Vector3 FaceCentre = new(0, 5.4f, 0);
    public const float PimpleRadius = 0.45f, CreamRadius = 0.5f;
    /// <summary>
    /// Build makes this many pimples and reads a point for each from the first layout, so that
    /// layout needs at least this many points; the third, with four, could not take its place.
    /// </summary>
    public const int PimpleCount = 5;

    /// <summary>Where the pimples may be, in her space; each a JSON array of points, none longer than there are pimples.</summary>
    public static readonly string[] PimpleLayouts =
    [
        """[{"x":-1.75,"y":3.85,"z":0},{"x":1.6,"y":3.5,"z":0},{"x":-0.75,"y":3.45,"z":0},{"x":0.9,"y":5.75,"z":0},{"x":0.55,"y":2.75,"z":0}]""",
        """[{"x":1.8,"y":3.95,"z":0},{"x":-1.5,"y":3.4,"z":0},{"x":0.75,"y":3.5,"z":0},{"x":-0.8,"y":5.75,"z":0},{"x":-0.5,"y":2.7,"z":0}]""",
        """[{"x":-1.9,"y":4.05,"z":0},{"x":1.45,"y":3.2,"z":0},{"x":-1.1,"y":3.05,"z":0},{"x":1.95,"y":4.15,"z":0}]""",
    ];

    /// <summary>The cleanser points: forehead, both cheeks, the nose and the chin.</summary>
    public static readonly Vector3[] CreamPoints =
        [new(0, 5.75f, 0), new(-1.6f, 3.75f, 0), new(1.6f, 3.75f, 0), new(0, 3.95f, 0), new(0, 2.7f, 0)];

    /// <summary>The dust left under the dirt, until the massage clears it.</summary>
    public const float DustAlpha = 0.4f;

    /// <summary>
    /// Sorting orders, higher in front: the mask is at 5, the dirt at 6, pimples and creams at 7,
    /// tools at 15 and the hint at 20. The offsets of one used below fit between these, so check
    /// them when changing a number.
    /// </summary>
    private const int LayerOrder = 5, DetailOrder = 7, ToolOrder = 15, HintOrder = 20;

    /// <summary>
    /// Fills the face-care step with its four mini-games. <paramref name="onEnter"/> runs when any of them is entered
    /// (the room hides its tab, colour row and way back meanwhile).
    /// </summary>
    public static void Build(DressroomStep step, ToggleObjectOpenScene opening, Action onEnter)
    {
        var doll = opening.SceneObject.Transform;
        EnsureManagers();

        // The hint hand has no parent, so its place is turned from the doll's space into the
        // world's and it takes the doll's world scale. The same object is handed to the pimple and
        // cleanser games below.
        var hint = Sprite(null, "HintHand", FaceCareArt.HintHand, doll.TransformPoint(new Vector3(3.1f, 2.9f, 0)), HintOrder);
        hint.Transform.LocalScale = doll.LossyScale;
        hint.SceneObject.AddComponent<HandAnim>();
        hint.SceneObject.SetActive(false);

        // ---- clean: a layer of dirt to wipe over the dust the room opens with; the massage takes the dust away ----
        var dust = opening._dustDirty?.GetComponent<SpriteRenderer>();
        // The dust may be missing from the opening; the massage is then given null for it.
        if (dust != null) dust.Color = Color.White.WithAlpha(DustAlpha);
        var dirt = Sprite(doll, "DirtSurface", FaceCareArt.Dirt, FaceCentre, LayerOrder + 1);
        // The meter sits on the same object as the card and is given to it below; CleanFace
        // reaches it through the card's EraseProgress.
        var meter = dirt.SceneObject.AddComponent<EraseProgress>();
        var dirtCard = dirt.SceneObject.AddComponent<ScratchCard>(c =>
        {
            c._mode = BrushMode.Erase;
            c._step = BrushStep.Lining;
            c._maskTexture = dirt;
            c._eraseProgress = meter;
            c._scratchSurfaceSpriteHasAlpha = true;
        });
        // Off until CleanFace.Init shows it, so the room opens without the wipeable layer.
        dirt.SceneObject.SetActive(false);
        var sponge = Tool(doll, "Sponge", FaceCareArt.Sponge, 4.4f);
        var clean = SubStep<CleanFace>(step, CleanName, CleanOrder, FaceCareArt.StepClean, onEnter);
        clean._faceMask = dirtCard;
        clean._eraseMask = sponge;

        // ---- pimples ----
        var needle = Tool(doll, "Needle", FaceCareArt.Needle, 3.7f);
        var pimplesRoot = new SceneObject("Pimples", doll);
        // Starting places only: the game gets all the layouts further down.
        var first = Layout(PimpleLayouts[0]);
        var pimples = new List<Pimples>();
        for (var i = 0; i < PimpleCount; i++)
        {
            var pimple = Sprite(pimplesRoot.Transform, "Pimple" + (i + 1), FaceCareArt.Pimple, first[i], DetailOrder);
            var circle = Sprite(pimple.Transform, "Circle", FaceCareArt.PimpleCircle, Vector3.Zero, DetailOrder - 1);
            circle.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
            // The ring's own scale is set before the pulse, which swells from it: 0.6 grows to
            // 0.708 and comes back.
            Pulse(circle.Transform, 0.6f);
            var burst = Sprite(pimple.Transform, "Burst", FaceCareArt.PimpleBurst, Vector3.Zero, DetailOrder + 1);
            // The burst is drawn at an adjustable size: 0.3 wide, its height grows from 0 when the pimple pops.
            burst.Transform.LocalScale = new Vector3(4, 4, 1);
            // With a height of 0 the burst cannot be seen, though its object is active.
            burst.Size = new Vector2(Pimples.BurstHeight, 0);
            pimples.Add(pimple.SceneObject.AddComponent<Pimples>(p =>
            {
                p._cirlceAnimation = circle.SceneObject;
                p._smokeEffect = burst;
            }));
            pimple.SceneObject.SetActive(false);
        }
        var poke = SubStep<PokingPimples>(step, PimplesName, PimplesOrder, FaceCareArt.StepPimples, onEnter);
        poke._pokiPoint = needle;
        poke._pimples = pimples;
        poke._pimplesRadius = PimpleRadius;
        poke._handAnim = hint.SceneObject;
        // Spreads the layouts into a collection of the game's own, so changing that leaves the
        // shared array as it is.
        poke._pimplesPosition = [.. PimpleLayouts];

        // ---- massage ----
        var mask = Sprite(doll, "FaceMask", FaceCareArt.FaceMask, FaceCentre, LayerOrder);
        // Fully clear as well as switched off, so switching it on alone shows nothing until its
        // alpha is raised.
        mask.Color = Color.White.WithAlpha(0);
        mask.SceneObject.SetActive(false);
        var creams = new SpriteRenderer[3];
        Vector3[] creamAt = [new(0, 5.7f, 0), new(-1.55f, 3.7f, 0), new(1.55f, 3.7f, 0)];
        for (var i = 0; i < creams.Length; i++)
        {
            creams[i] = Sprite(doll, "Cream" + (i + 1), string.Format(CultureInfo.InvariantCulture, FaceCareArt.CreamFormat, i + 1), creamAt[i], DetailOrder);
            // The first cream, on the forehead, is larger than the two on the cheeks.
            creams[i].Transform.LocalScale = new Vector3(i == 0 ? 0.9f : 0.7f, i == 0 ? 0.9f : 0.7f, 1);
            creams[i].SceneObject.SetActive(false);
        }
        var hands = new SceneObject("MassageHands", doll);
        // The hands move as one through this parent, while the clip below moves each within it.
        hands.Transform.LocalPosition = new Vector3(0, 3.3f, 0);
        Sprite(hands.Transform, "HandL", FaceCareArt.HandLeft, new Vector3(-1.95f, 0, 0), ToolOrder);
        Sprite(hands.Transform, "HandR", FaceCareArt.HandRight, new Vector3(1.95f, 0, 0), ToolOrder);
        // The clip finds the hands by name, so the names here must match the objects above. Their
        // keys are local places, not offsets: the left hand's X runs from -1.95 to -1.7. The right
        // hand is half a turn behind, so one rises 0.35 while the other sinks. The first and last
        // keys are equal, which lets the 0.7-second loop repeat without a jump.
        var rub = new AnimationClip("massage") { WrapMode = ClipWrapMode.Loop }
            .Add("HandL", ClipProperty.PositionY, (0, 0), (0.35f, 0.35f), (0.7f, 0))
            .Add("HandL", ClipProperty.PositionX, (0, -1.95f), (0.35f, -1.7f), (0.7f, -1.95f))
            .Add("HandR", ClipProperty.PositionY, (0, 0.35f), (0.35f, 0), (0.7f, 0.35f))
            .Add("HandR", ClipProperty.PositionX, (0, 1.7f), (0.35f, 1.95f), (0.7f, 1.7f));
        var rubbing = hands.AddComponent<ClipPlayer>(p => { p.AddClip(rub); p.PlayAutomatically = true; });
        hands.SetActive(false);
        var bar = new SceneObject("MassageBar", doll);
        bar.Transform.LocalPosition = new Vector3(0, 1.9f, 0);
        bar.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Load(FaceCareArt.BarFrame);
            r.Size = new Vector2(4.3f, 0.56f);
            r.SortingOrder = ToolOrder;
        });
        // The centre is set half a width right of -2, so the left end lies at -2 whatever FillMin
        // is. The frame is 4.3 wide and begins at -2.15, which leaves a rim of 0.15. Code that
        // widens the fill has to move its centre by half the growth to keep that end still.
        var fill = Sprite(bar.Transform, "Fill", FaceCareArt.BarFill, new Vector3(-2f + MatmassageFace.FillMin / 2, 0, 0), ToolOrder + 1);
        fill.Size = new Vector2(MatmassageFace.FillMin, 0.36f);
        bar.SetActive(false);
        var massage = SubStep<MatmassageFace>(step, MassageName, MassageOrder, FaceCareArt.StepMassage, onEnter);
        massage._handWasteFace = rubbing;
        massage._progressBar = bar;
        massage._progressDisplay = fill;
        massage._facialMask = mask;
        massage._dust = dust;
        massage._hairTangled = opening._hairDirty?.GetComponent<SpriteRenderer>();
        massage._creams = creams;

        // ---- cleanser ----
        var tube = Tool(doll, "Cleanser", FaceCareArt.Cleanser, 3.7f);
        // The empty name aims the clip at the tube itself. One squeeze takes 0.5 seconds, so the
        // 1.5 seconds of ApplyFacialCleanser.ANIM_TIME hold three; it gets flatter and wider at
        // once, then returns.
        var squeeze = new AnimationClip("squeeze") { WrapMode = ClipWrapMode.Loop }
            .Add("", ClipProperty.ScaleY, (0, 1), (0.25f, 0.86f), (0.5f, 1))
            .Add("", ClipProperty.ScaleX, (0, 1), (0.25f, 1.08f), (0.5f, 1));
        var tubeAnim = tube.SceneObject.AddComponent<ClipPlayer>(p => p.AddClip(squeeze));
        var pointsRoot = new SceneObject("CreamPoints", doll);
        var points = new List<CreamPoint>();
        for (var i = 0; i < CreamPoints.Length; i++)
        {
            var o = new SceneObject("Point" + (i + 1), pointsRoot.Transform);
            o.Transform.LocalPosition = CreamPoints[i];
            var ring = Sprite(o.Transform, "Marker", FaceCareArt.Marker, Vector3.Zero, DetailOrder);
            ring.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
            Pulse(ring.Transform, 0.7f);
            var dab = Sprite(o.Transform, "Cream", FaceCareArt.CreamDab, Vector3.Zero, DetailOrder + 1);
            // Starts at nothing, as CreamPoint.Init also leaves it; ApplyFacial swells it to
            // DabScale.
            dab.Transform.LocalScale = Vector3.Zero;
            points.Add(o.AddComponent<CreamPoint>(p =>
            {
                p._circleAnim = ring.SceneObject;
                p._cream = dab.Transform;
            }));
            // The point holds both ring and dab, so this hides the two together until
            // CreamPoint.Init shows them.
            o.SetActive(false);
        }
        var cleanser = SubStep<ApplyFacialCleanser>(step, CleanserName, CleanserOrder, FaceCareArt.StepCleanser, onEnter);
        cleanser._cleanser = tube;
        cleanser._cleanPoint = points;
        cleanser._cleanPointRadius = CreamRadius;
        cleanser._handAnim = hint.SceneObject;
        cleanser._cleanserAnim = tubeAnim;

        // Done with the face care, the mask and the cleanser are rinsed off: she goes on with a clean face.
        // The cleanser takes points off its own list as it dabs them: the rinse keeps every one.
        var dabs = points.ToList();
        // The mask and the copied list are captured here, so the rinse works on this room's own
        // objects.
        step.onNextStep.AddListener(_ => Rinse(mask, dabs));
    }

    public const float RinseSeconds = 0.6f;

    /// <summary>
    /// Fades the mask and shrinks the dabs over RinseSeconds, and switches each object off only
    /// when its tween is done, so nothing vanishes at a stroke.
    /// </summary>
    private static void Rinse(SpriteRenderer mask, List<CreamPoint> points)
    {
        // A mask that is not showing has nothing to fade, so no tween is started for it.
        if (mask.SceneObject.ActiveSelf)
            mask.TweenAlpha(0f, RinseSeconds).SetId(mask).SetOwner(mask.SceneObject).OnComplete(() => mask.SceneObject.SetActive(false));
        foreach (var point in points)
        {
            // Points that are switched off, such as those of a cleanser game not yet entered, are
            // passed over.
            if (!point.SceneObject.ActiveSelf) continue;
            point._circleAnim?.SetActive(false);
            // Without a dab there is no tween whose end could switch the point off, so it is done
            // at once.
            if (point._cream == null)
            {
                point.SceneObject.SetActive(false);
                continue;
            }
            // Carries the same id as the swelling in CreamPoint, so CreamPoint.Init can kill a
            // rinse still running when the points are shown again.
            point._cream.TweenScale(Vector3.Zero, RinseSeconds).SetId(point).SetOwner(point).OnComplete(() => point.SceneObject.SetActive(false));
        }
    }

    /// <summary>The make-up step's first choice: brushing blush onto the cheeks.</summary>
    public static BrushCheekDecor CheekBrush(DressroomStep step, CharacterDisplay doll, int order, string thumbnail)
    {
        // Needed here too, since the make-up step may be set up without Build having run; managers
        // already there are kept.
        EnsureManagers();
        var surface = Sprite(doll.Transform, "BlushSurface", FaceCareArt.BlushSurface, FaceCentre, DetailOrder - 1);
        var meter = surface.SceneObject.AddComponent<EraseProgress>();
        // Built like the dirt's card but in Brush mode, so strokes add blush instead of taking a
        // layer away. BrushCheekDecor shares the card's meter to tell when enough is painted.
        var card = surface.SceneObject.AddComponent<ScratchCard>(c =>
        {
            c._mode = BrushMode.Brush;
            c._step = BrushStep.Painting;
            c._isEnlarge = true;
            c._maskTexture = surface;
            c._eraseProgress = meter;
            c._scratchSurfaceSpriteHasAlpha = true;
        });
        surface.SceneObject.SetActive(false);
        var brush = Tool(doll.Transform, "Brush", FaceCareArt.Brush, 3.7f);
        // Made by hand and not through SubStep, because this one also needs a category and has no
        // onEnter to call. The category's name serves as both object name and step name.
        var sub = new SceneObject(CosmeticCategories.cheeksDeco.ToString(), step.Transform).AddComponent<BrushCheekDecor>(b =>
        {
            b._category = CosmeticCategories.cheeksDeco;
            b._stepName = CosmeticCategories.cheeksDeco.ToString();
            b._orderStep = order;
            b._thumbnail = Resources.Load<Sprite>(thumbnail);
            b._cheekMask = card;
            b._brushGo = brush;
        });
        step.AddSubStep(sub);
        return sub;
    }

    /// <summary>One input source and one scratch manager in the room, whichever piece asks first.</summary>
    private static void EnsureManagers()
    {
        if (Scenes.FindObjectOfType<InputControl>() == null) new SceneObject("InputControl").AddComponent<InputControl>();
        // Leaves early, so a manager already in the room keeps the settings it has.
        if (Scenes.FindObjectOfType<ScratchCardManager>() != null) return;
        new SceneObject("ScratchCardManager").AddComponent<ScratchCardManager>(m =>
        {
            m._quality = ScratchQuality.Medium;
            m._brushColor = Color.White;
            // The sponge wipes about as wide as it is; the brush keeps the soft stamp's own sizes.
            m._liningSize = 0.4f;
            m.UseBuiltInDefaults();
        });
    }

    /// <summary>
    /// Makes a sub-step on an object of its own under the step and adds it to the step. It fills in
    /// only what the games share, so the caller must set the game's own fields on the result before
    /// the game is entered.
    /// </summary>
    private static T SubStep<T>(DressroomStep step, string name, int order, string thumbnail, Action onEnter) where T : DressroomSubStep, new()
    {
        var sub = new SceneObject(name, step.Transform).AddComponent<T>(s =>
        {
            s._stepName = name;
            s._orderStep = order;
            s._thumbnail = Resources.Load<Sprite>(thumbnail);
        });
        // Runs whenever the sub-step raises onInitialize, so going back into a game hides the
        // room's controls again.
        sub.onInitialize.AddListener(_ => onEnter());
        step.AddSubStep(sub);
        return sub;
    }

    /// <summary>
    /// Makes a tool that waits beyond the slide's start, switched off, with a FollowFinger to move
    /// it.
    /// </summary>
    private static FollowFinger Tool(Transform doll, string name, string art, float dollY)
    {
        // Only the height comes from the doll's space: for an upright doll standing at height h
        // with scale s, a dollY of 4.4 gives h + 4.4 × s. X is the world place the slide starts
        // from.
        var tool = Sprite(null, name, art, new Vector3(ToolSlide.FromX, doll.TransformPoint(new Vector3(0, dollY, 0)).Y, 0), ToolOrder);
        // With no parent to pass a scale down, the tool copies the doll's world scale to match her
        // size.
        tool.Transform.LocalScale = doll.LossyScale;
        var follow = tool.SceneObject.AddComponent<FollowFinger>();
        tool.SceneObject.SetActive(false);
        return follow;
    }

    /// <summary>
    /// The place is local to the parent; with a null parent it is a world place, which Tool and the
    /// hint hand rely on.
    /// </summary>
    private static SpriteRenderer Sprite(Transform? parent, string name, string art, Vector3 at, int order)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        return o.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Load(art);
            r.SortingOrder = order;
        });
    }

    private static Sprite? Load(string path)
    {
        var sprite = Resources.Load<Sprite>(path);
        // A missing picture is reported and null is returned, so the object is still built, with
        // no sprite, and the room goes on opening.
        if (sprite == null) Log.Error($"Face-care art '{path}' is not in the built content");
        return sprite;
    }

    /// <summary>
    /// Swells a ring by 18 percent and back, 0.55 seconds each way, without end. As it never
    /// finishes by itself, it is tied to the ring's object as its owner.
    /// </summary>
    private static void Pulse(Transform ring, float scale) =>
        ring.TweenScale(new Vector3(scale * 1.18f, scale * 1.18f, 1), 0.55f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetOwner(ring.SceneObject);

    /// <summary>
    /// Vector3 keeps its coordinates in fields, which the JSON reader skips by default, so the
    /// options passed here matter. Text that is not valid JSON throws. DressroomWarmUp calls this
    /// too, only to have the reader set up early.
    /// </summary>
    internal static Vector3[] Layout(string json) => System.Text.Json.JsonSerializer.Deserialize<Vector3[]>(json, PokingPimples.PointJson)!;
}

/// <summary>Resource paths of the face-care and cheek-brush art.</summary>
public static class FaceCareArt
{
    public const string Dirt = "FaceCare/dirt", MessyHair = "FaceCare/messy_hair", FaceMask = "FaceCare/face_mask";
    public const string BlushSurface = "Makeup/blush_surface", Brush = "Makeup/brush";
    public const string Sponge = "FaceCare/sponge", Needle = "FaceCare/needle", Cleanser = "FaceCare/cleanser";
    public const string Pimple = "FaceCare/pimple", PimpleCircle = "FaceCare/pimple_circle", PimpleBurst = "FaceCare/pimple_burst";
    /// <summary>
    /// CreamFormat takes the cream's number counted from 1, padded to two digits: 1 gives
    /// FaceCare/cream_01.
    /// </summary>
    public const string Marker = "FaceCare/marker_circle", CreamDab = "FaceCare/cream_dab", CreamFormat = "FaceCare/cream_{0:00}";
    public const string HandLeft = "FaceCare/hand_l", HandRight = "FaceCare/hand_r", HintHand = "FaceCare/hint_hand";
    public const string BarFrame = "FaceCare/bar_frame", BarFill = "FaceCare/bar_fill";
    public const string StepClean = "UI/Progress/step_clean", StepPimples = "UI/Progress/step_pimples";
    public const string StepMassage = "UI/Progress/step_massage", StepCleanser = "UI/Progress/step_cleanser";
}
