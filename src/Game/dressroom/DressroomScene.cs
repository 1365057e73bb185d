/*
 * Builds the dressroom scene in code and hands its parts to a DressroomController. Build is the
 * entry point: it registers the templates if they are missing, makes the world objects, then the
 * screen controls, whose creation order is also their layer order, and finally fills the
 * controller's fields. The finale and the step sequence go through controller.BuildLater, so their
 * closures work on locals captured from Build, and the step list reaches the controller only when
 * that work runs. Steps pair with progress nodes by index, so both must keep the same count and
 * order. Step events then drive the tab, the colour row, the back button and the camera.
 */
using System.Globalization;
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.Tweening;
using Blushbox.Engine.UI;
using Corvane.SimpleAnimation;
using Corvane.Utils;
using NV.View;

/// <summary>
/// The "Dressroom" scene: the doll in the middle on her background, the progress bar at the top, the category tab
/// at the bottom above the banner, the colour row and the next/previous buttons above the tab, the back and
/// settings buttons under the bar. The room's sequence is data written here: the make-up step, "DressUp" (filled
/// by the room from the character's dress-up categories) and "Decor".
/// </summary>
public static class DressroomScene
{
    /// <summary>
    /// Key under which the template is registered and later looked up for the controller's
    /// _cosmeticStepPrefab; Build also uses its presence to tell whether registration has been
    /// done.
    /// </summary>
    public const string PickItemTemplate = "Dressroom/PickItemCosmetic";

    /// <summary>Order numbers of the scene's own sub-steps. Face care (1–4) comes before the make-up step.</summary>
    public const int CheekOrder = 101, MakeupOrder = 102, DecorOrder = 301;

    /// <summary>
    /// The tab's bottom edge sits 10 units above the banner strip, at 180. The picker and the
    /// arrows below are stacked from this value, so a change of banner height moves the whole lower
    /// screen.
    /// </summary>
    private const float Banner = 170, TabBottom = Banner + 10;
    /// <summary>
    /// Centre of the colour row: the top of the tab, a gap of 12, then 75 for half of the row's
    /// height of 150. Change the 75 here and in ArrowsY if the panel in BuildColorPicker changes
    /// height.
    /// </summary>
    private const float PickerY = TabBottom + DressroomTabBuilder.PanelHeight + 12 + 75;
    /// <summary>
    /// Centre of the arrow buttons: the row's upper half (75), a gap of 20, then 85 for half of a
    /// round button's height of 170.
    /// </summary>
    private const float ArrowsY = PickerY + 75 + 20 + 85;
    /// <summary>
    /// Half the height of the camera's view in world units, as CoverView uses it: the whole view is
    /// 21.6 units high.
    /// </summary>
    private const float WorldSize = 10.8f;

    /// <summary>
    /// The doll and her pet stand on a stage a little smaller than the art, raised so that her feet and her pet stay
    /// in sight above the tab and her head below the progress bar; in the stage's frame the art's own positions hold
    /// (feet at −9, face at 4.5, the catalogue's pet spots).
    /// </summary>
    public const float StageScale = 0.76f, StageY = 1.24f;

    /// <summary>The rivals stand on the doll's ground: their feet where hers are.</summary>
    public const float FinaleRivalY = StageY - 9f * StageScale + 9f * FinaleScene.RivalScale;

    /// <summary>The make-up choices after the cheek slot, in order.</summary>
    public static readonly CosmeticCategories[] MakeupChoices =
        [CosmeticCategories.brows, CosmeticCategories.eyes, CosmeticCategories.lips, CosmeticCategories.hair_f];

    /// <summary>The decoration choices, in order: face decorations, accessories, the pet, the background.</summary>
    public static readonly CosmeticCategories[] DecorChoices =
    [
        CosmeticCategories.face_deco, CosmeticCategories.hat, CosmeticCategories.earrings, CosmeticCategories.scarf,
        CosmeticCategories.purse, CosmeticCategories.wing, CosmeticCategories.pet, CosmeticCategories.background,
    ];

    /// <summary>
    /// Registers the cell, toast and pick-item templates. It has to run before the toast and the
    /// controller's step prefab are wired, which Build ensures by calling it when the pick-item key
    /// is not found.
    /// </summary>
    public static void RegisterTemplates()
    {
        DressroomCellTemplates.Register();
        DressroomToastTemplate.Register();
        // The factory lambda makes a fresh object with the component on each call; the category,
        // name and order are left for whoever instantiates it.
        Templates.Register(PickItemTemplate, () => new SceneObject("PickItemCosmetic").AddComponent<PickItemCosmetic>().SceneObject);
    }

    /// <summary>
    /// Creates the scene and wires the controller. Locals such as tab, picker, previous and nodes
    /// are captured by the deferred closures, so they must be assigned before those closures are
    /// handed over.
    /// </summary>
    public static void Build()
    {
        if (Templates.Find(PickItemTemplate) == null) RegisterTemplates();

        // ---- the world: camera, background, the doll, her pet, effects ----
        var camera = UiKit.Camera("Main Camera", Palette.Cream, WorldSize);
        camera.SceneObject.AddComponent<CameraControl>(c => c._camera = camera);
        // The background is not a child of the stage, so the stage's scale does not shrink it. Its
        // order of −100 keeps it behind the dirt (5), the pet (10), the equip effect (20) and the
        // confetti (30).
        var bg = new SceneObject("Background").AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Resources.Load<Sprite>(DressroomController.BackgroundPathPrefix + "bg_01");
            r.SortingOrder = -100;
        });
        // Must follow the sprite's loading, because the scale is worked out from the sprite's
        // size.
        CoverView(bg);
        // Doll and pet are parented here, so one scale and one offset move both. A point at height
        // y in the art ends up at 1.24 + 0.76 × y: feet at −9 land at −5.6.
        var stage = new SceneObject("Stage");
        stage.Transform.Position = new Vector3(0, StageY, 0);
        stage.Transform.LocalScale = new Vector3(StageScale, StageScale, 1);
        var doll = CharacterTemplates.InstantiateDressroom(stage.Transform);
        doll.SceneObject.Name = "Doll";
        // The same toggle goes to the face-care step and to the controller, so both act on one
        // pair of dirt layers.
        var opening = Dirt(doll);
        var pet = new SceneObject("Pet", stage.Transform).AddComponent<SpriteRenderer>(r => r.SortingOrder = 10);
        // A single burst of 14 sparkles in a full circle. It neither loops nor plays when enabled,
        // and its emission rate is zero, so nothing appears until it is played explicitly.
        var equip = new SceneObject("EquipEffect").AddComponent<ParticleEffect>(p =>
        {
            p.Sprite = UiKit.Sprite(UiArt.Sparkle, Palette.Butter);
            p.PlayOnEnable = false;
            p.Loop = false;
            p.Burst = 14;
            p.EmissionRate = 0;
            p.Duration = 0.1f;
            p.Lifetime = 0.7f;
            p.StartSpeed = 2.4f;
            p.Spread = 360;
            p.Gravity = 0;
            p.StartSize = 0.5f;
            p.SortingOrder = 20;
        });
        // The pieces are world particles, outside the screen tree; BuildConfetti later ties them
        // to the tap catcher that shows and hides them.
        var confettiWorld = BuildConfettiPieces();

        // ---- the screen ----
        var (controller, window) = UiKit.PopupRoot<DressroomController>(DressroomController.DRESSROOM_SCENE_NAME, SceneDefaultAnimation.AnimationType.Fade);
        controller.m_Camera = camera;
        Transform ui = window;

        // Fills the strip behind the banner: 170 high and centred at 85, so it starts exactly at
        // the screen's bottom edge. It ignores taps.
        var cover = UiKit.Image(ui, "BannerCover", UiKit.Sprite(UiArt.InnerPanel, Palette.Cream), new Vector2(0.5f, 0), new Vector2(1100, Banner), new Vector2(0, Banner / 2));
        cover.RaycastTarget = false;

        // The top bar (progress and the two round buttons) leaves the screen to the finale.
        var top = UiKit.Stretched(ui, "TopUi");
        // The nodes are returned in step order; the deferred block below gives nodes[0] to
        // nodes[3] to the four steps.
        var nodes = BuildProgressBar(top);
        RoundButton(top, "Back", UiArt.RoundRoseButton, UiArt.BackIcon, Palette.Rose, new Vector2(0, 1), new Vector2(110, -330), controller.OpenBackPopup);
        RoundButton(top, "Settings", UiArt.RoundLilacButton, UiArt.SettingsIcon, Palette.Lilac, new Vector2(1, 1), new Vector2(-110, -330), controller.OpenSetting);
        var previous = AnimatedButton(ui, "Previous", UiArt.RoundLilacButton, UiArt.PreviousIcon, Palette.Lilac, new Vector2(0, 0), new Vector2(110, ArrowsY), controller.PreBtnClick);
        var next = AnimatedButton(ui, "Next", UiArt.RoundRoseButton, UiArt.NextIcon, Palette.Rose, new Vector2(1, 0), new Vector2(-110, ArrowsY), controller.NextBtnClick);
        // Only the icon is animated, since the button's own scale already belongs to its show and
        // hide animation.
        Breathe(next.Transform);

        var picker = BuildColorPicker(ui);
        var tab = DressroomTabBuilder.Build(ui, TabBottom);

        var toastRect = UiKit.Rect(ui, "Toasts", new Vector2(0.5f, 0.5f), new Vector2(800, 160), new Vector2(0, -120));
        var toast = toastRect.SceneObject.AddComponent<DressroomToast>(t => t._toastPrefab = DressroomToastTemplate.Template);

        var confetti = BuildConfetti(ui, confettiWorld);
        // The finale is seen only at the end: its place among the screen's layers is kept now, its objects come later.
        var finaleRoot = UiKit.Stretched(ui, "Finale");
        // The last number is the height of her face in the world: 1.24 + 4.5 × 0.76 = 4.66. The
        // finale fills the root created above, so building it late does not change its layer.
        controller.BuildLater(() => controller._finale = FinaleScene.Build(new FinaleScene.Options(camera, ui, FinaleRivalY, StageY + 4.5f * StageScale, controller.GotoShowroomWinButton)
        {
            TopUi = top.SceneObject,
            Background = bg,
            Root = finaleRoot,
        }));
        // Created after the finale's root, so the popup and its shield lie above the finale in the
        // screen's layers.
        var (popup, shield) = BuildBackPopup(ui, controller);

        var debugRect = UiKit.Rect(ui, "DebugStep", new Vector2(0.5f, 1), new Vector2(1000, 50), new Vector2(0, -440));
        var debugLabel = UiKit.Text(debugRect, "Text", "", 30, Palette.Ink);
        // The label is always created and given to the controller; only its holder is switched off
        // outside debug mode, so writing to the text needs no check.
        debugRect.SceneObject.SetActive(DebugManager.IsDebugMode());

        // ---- the sequence: face care, the make-up and decoration choices; needed first by the set-up ----
        controller.BuildLater(() =>
        {
            // Parent object for the four steps; their sub-steps hang below them.
            var steps = new SceneObject("Steps");
            var faceCare = Step(steps, FaceCareScene.StepName, nodes[0]);
            // The callback clears away the item tab, the colour row and the back arrow, which
            // belong to the later choices.
            FaceCareScene.Build(faceCare, opening, () =>
            {
                tab.Tab.HideContainer();
                picker.Container?.SetActive(false);
                previous.Hide(false);
            });
            var makeup = Step(steps, "Makeup", nodes[1]);
            var cheeks = FaceCareScene.CheekBrush(makeup, doll, CheekOrder,
                string.Format(CultureInfo.InvariantCulture, DressroomController.CategoryIconFormat, CosmeticCategories.cheeksDeco));
            var makeupChoices = new List<DressRoomCosmeticStep> { cheeks };
            // Order numbers follow the array: brows 102, eyes 103, lips 104, hair_f 105, right
            // after the cheeks at 101. Reordering MakeupChoices therefore renumbers the choices.
            for (var i = 0; i < MakeupChoices.Length; i++) makeupChoices.Add(Choice(makeup, MakeupChoices[i], MakeupOrder + i));
            // Gets no sub-steps here, so it is missing from the loop over choices below and has
            // its own entry listener further down.
            var dressUp = Step(steps, DressroomController.DressUpStep, nodes[2]);
            var decor = Step(steps, DressroomController.DecorStep, nodes[3]);
            // Numbers run from 301 for face_deco to 308 for background. ToList runs the query
            // once; without it each enumeration would create the sub-step objects again.
            var decorChoices = DecorChoices.Select((c, i) => Choice(decor, c, DecorOrder + i)).ToList();

            // What each choice shows on entry: the item row or the background row, the way back, no colour row until a tap.
            foreach (var choice in makeupChoices.Concat(decorChoices))
            {
                // This and offersBack are settled once per choice while building, and the listener
                // captures the results.
                var isBackground = choice.Category == CosmeticCategories.background;
                var offersBack = choice.OrderStep > DressroomController.PreviousFromOrder;
                choice.onInitialize.AddListener(_ =>
                {
                    // Called for every choice, not just the background, so that entering an item
                    // category also puts the item row back after the background row was shown.
                    DressroomTabBuilder.ShowBackgroundRow(tab, isBackground);
                    if (isBackground) tab.Tab.ShowContanier();
                    picker.Container?.SetActive(false);
                    if (offersBack) previous.Show(false);
                    else previous.Hide(false);
                });
                // Added after the listener that hides the colour row, and only for colourable
                // categories. The cast holds because the list contains only DressRoomCosmeticStep
                // objects, provided the event passes the step it belongs to.
                if (CosmeticCategoryData.IsColorableCategory(choice.Category))
                    choice.onInitialize.AddListener(s => controller.SetupCategoryHasItemColorable((DressRoomCosmeticStep)s));
            }
            // Face care and make-up are played on her face; dressing up and decorating need her whole. The room opens
            // framed at once; later the camera moves there.
            void Frame(bool face)
            {
                // Without a camera control there is nothing to frame, and the step still opens
                // normally.
                if (CameraControl.TryGetInstance() is not { } control) return;
                // The argument is true until the controller is set up, which makes the opening
                // framing instant; afterwards it is false and the camera moves.
                if (face) control.ZoomIn(!controller.IsSetUp);
                else control.ZoomOut(!controller.IsSetUp);
            }
            faceCare.onInitialize.AddListener(_ => Frame(face: true));
            makeup.onInitialize.AddListener(_ => Frame(face: true));
            dressUp.onInitialize.AddListener(_ => Frame(face: false));
            decor.onInitialize.AddListener(_ => Frame(face: false));
            // A second listener beside the framing one. It does for the whole step what the loop
            // above does per choice: item row, no colour row, back arrow shown.
            dressUp.onInitialize.AddListener(_ =>
            {
                DressroomTabBuilder.ShowBackgroundRow(tab, false);
                picker.Container?.SetActive(false);
                previous.Show(false);
            });
            // Same order as the progress nodes. Until this deferred block has run, the controller
            // has no steps from here.
            controller._dressroomSteps = [faceCare, makeup, dressUp, decor];
        });

        // From here on the finished parts are handed over. The steps and the finale are absent
        // because their deferred blocks assign them.
        controller._characterDisplay = doll;
        controller._categoryBoneSpineReference = doll.GetComponent<CategoryBoneSpineReference>();
        controller._toggleObjectOpenScene = opening;
        controller._dressroomCategoriesTab = tab.Tab;
        controller._preBtnAnim = previous;
        controller._nextBtnAnim = next;
        controller._toast = toast;
        controller._colorPicker = picker;
        // The lookup relies on the registration check at the top of Build.
        controller._cosmeticStepPrefab = Templates.Find(PickItemTemplate);
        controller._pet = pet;
        controller._bg = bg;
        controller._confettiCompleteStep = confetti;
        controller._equipEff = equip;
        controller._backPopup = popup;
        controller._shieldBackPopup = shield;
        controller._coverBanner = [cover.SceneObject];
        controller._debugStepDisplay = debugLabel;
    }

    /// <summary>Grows the background, when the window is wider or taller than the art, so no edge of it shows in her whole view.</summary>
    private static void CoverView(SpriteRenderer bg)
    {
        // With no sprite, or one without a size, the scale stays as it is; dividing by a zero size
        // below would give an endless scale.
        if (bg.Sprite is not { } sprite || sprite.Size.X <= 0 || sprite.Size.Y <= 0) return;
        // A height of zero, as a window without an area may report, is raised to 1 to avoid
        // dividing by zero.
        var aspect = App.ScreenWidth / (float)Math.Max(1, App.ScreenHeight);
        // Compares half the view with half the art on each axis and takes the larger ratio, never
        // below 1. Example: a 1080 × 1920 window has aspect 0.5625, so half its width is 6.075;
        // art of 10 × 24 units needs 1.215 across and 0.9 upwards, giving 1.215.
        var need = Math.Max(1f, Math.Max(WorldSize * aspect / (sprite.Size.X / 2), WorldSize / (sprite.Size.Y / 2)));
        bg.Transform.LocalScale = new Vector3(need, need, 1);
    }

    /// <summary>The face before the face care: dirt and messy hair over the doll's face, shown when the room opens that early.</summary>
    private static ToggleObjectOpenScene Dirt(CharacterDisplay doll)
    {
        // Makes one hidden overlay as a child of the doll, so it follows her stage scale. Both
        // layers start inactive, and the toggle returned below holds them for switching on.
        SceneObject Layer(string name, string art)
        {
            var o = new SceneObject(name, doll.Transform);
            o.Transform.LocalPosition = new Vector3(0, 5.4f, 0);
            o.AddComponent<SpriteRenderer>(r => { r.Sprite = Resources.Load<Sprite>(art); r.SortingOrder = 5; });
            o.SetActive(false);
            return o;
        }
        var dust = Layer("Dirt", "FaceCare/dirt");
        var hair = Layer("MessyHair", "FaceCare/messy_hair");
        return doll.SceneObject.AddComponent<ToggleObjectOpenScene>(t => { t._dustDirty = dust; t._hairDirty = hair; });
    }

    // ---- the sequence's pieces ----

    private static DressroomStep Step(SceneObject steps, string name, DressroomProgressNode node)
    {
        var o = new SceneObject(name, steps.Transform);
        var step = o.AddComponent<DressroomStep>(s =>
        {
            s._stepName = name;
            s._progressNode = node;
        });
        // The step's own events move its progress node on or back, so the bar follows the sequence
        // without the controller passing it on.
        step.onNextStep.AddListener(_ => node.NextStep());
        step.onBackStep.AddListener(_ => node.BackStep());
        return step;
    }

    /// <summary>
    /// Creates a pick-item sub-step under its parent. The category's enum name serves as object
    /// name, step name and part of the icon path, so renaming an enum member also changes which
    /// icon is loaded.
    /// </summary>
    private static DressRoomCosmeticStep Choice(DressroomStep step, CosmeticCategories category, int order)
    {
        var sub = new SceneObject(category.ToString(), step.Transform).AddComponent<PickItemCosmetic>(p =>
        {
            p._category = category;
            p._stepName = category.ToString();
            p._orderStep = order;
            p._thumbnail = Resources.Load<Sprite>(string.Format(CultureInfo.InvariantCulture, DressroomController.CategoryIconFormat, category));
        });
        // Parenting the object is not enough: the step learns of its sub-step through this call.
        step.AddSubStep(sub);
        return sub;
    }

    // ---- the screen's pieces ----

    private static DressroomProgressNode[] BuildProgressBar(Transform ui)
    {
        var track = UiKit.Image(ui, "ProgressBar", UiKit.Sprite(UiArt.ProgressTrack, Palette.Blush), new Vector2(0.5f, 1), new Vector2(880, 72), new Vector2(0, -150));
        track.RaycastTarget = false;
        // The fill is 860 wide inside a track of 880, which leaves a margin of 10 at each end. It
        // starts empty and grows from the left.
        var fill = UiKit.Image(track.Transform, "Fill", UiKit.Sprite(UiArt.ProgressFill, Palette.Rose), new Vector2(0.5f, 0.5f), new Vector2(860, 52), Vector2.Zero);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.PreserveAspect = false;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;

        var done = UiKit.Sprite(UiArt.StepDone, Palette.Mint);
        var inactive = UiKit.Sprite(UiArt.StepInactive, Palette.Lavender);
        // One node for each step that Build creates; a fifth step would need a fifth node.
        var nodes = new DressroomProgressNode[4];
        for (var i = 0; i < nodes.Length; i++)
        {
            // Starts at the fill's left end (−430) and advances by the share of the fill that one
            // node stands for, so the fill's edge meets node i at i × FillPerNode. With a share of
            // one quarter, node 2 would sit at 0.
            var x = -430 + i * DressroomProgressBar.FillPerNode * 860;
            // Made before the disc so that it lies behind it; at 190 against 150 it shows as a rim
            // of 20 around the disc.
            var glow = UiKit.Image(track.Transform, "Glow" + i, UiKit.Sprite(UiArt.ProgressNodeHighlight, Palette.Butter), new Vector2(0.5f, 0.5f), new Vector2(190, 190), new Vector2(x, 0));
            glow.SceneObject.SetActive(false);
            var disc = UiKit.Image(track.Transform, "Node" + i, UiKit.Sprite(UiArt.ProgressNode, Palette.Cream), new Vector2(0.5f, 0.5f), new Vector2(150, 150), new Vector2(x, 0));
            var picture = UiKit.Image(disc.Transform, "Picture", inactive, new Vector2(0.5f, 0.5f), new Vector2(100, 100), Vector2.Zero);
            foreach (var image in new[] { glow, disc, picture }) image.RaycastTarget = false;
            // A for loop has one variable shared by its closures, so the copy gives each lambda
            // its own number.
            var index = i;
            nodes[i] = disc.SceneObject.AddComponent<DressroomProgressNode>(n =>
            {
                n._thumbnail = picture;
                n._bgGo = glow.SceneObject;
                n._index = index;
                n._spriteDeactive = inactive;
            });
        }
        track.SceneObject.AddComponent<DressroomProgressBar>(b =>
        {
            b._tickDone = done;
            b._fillBar = fill;
            b._progressNodes = nodes;
        });
        return nodes;
    }

    /// <summary>
    /// Returns the image so that AnimatedButton can add to the same object. The icon ignores taps,
    /// leaving them to the image that carries the button.
    /// </summary>
    private static Image RoundButton(Transform ui, string name, string art, string icon, Color fallback, Vector2 anchor, Vector2 position, Action onClick)
    {
        var image = UiKit.Image(ui, name, UiKit.Sprite(art, fallback), anchor, new Vector2(160, 170), position);
        UiKit.Image(image.Transform, "Icon", UiKit.Sprite(icon, Color.White), new Vector2(0.5f, 0.55f), new Vector2(96, 96), Vector2.Zero).RaycastTarget = false;
        UiKit.Button(image, onClick);
        return image;
    }

    /// <summary>A round button that grows in when shown and shrinks away when hidden; it starts hidden.</summary>
    private static SimpleAnimObjectWrapper AnimatedButton(Transform ui, string name, string art, string icon, Color fallback, Vector2 anchor, Vector2 position, Action onClick)
    {
        var image = RoundButton(ui, name, art, icon, fallback, anchor, position, onClick);
        var o = image.SceneObject;
        var anim = o.AddComponent<SimpleAnimObject>();
        o.AddComponent<SimpleAnimScale>(s =>
        {
            // No trigger moment is set, so showing and hiding are left to calls on the wrapper.
            // OutBack overshoots slightly before settling.
            s.triggerAnim = TimeTriggerAnim.NotSet;
            s.timeDuration = 0.25f;
            s.showEase = Ease.OutBack;
            s.hideEase = Ease.InCubic;
        });
        return o.AddComponent<SimpleAnimObjectWrapper>(w =>
        {
            w._simpleAnimObject = anim;
            // Finds the button that RoundButton has already put on this object, so the wrapper
            // must be added after it.
            w._button = o.GetComponent<Button>();
        });
    }

    /// <summary>The icon of the "next" button breathes, so the way on catches the eye.</summary>
    private static void Breathe(Transform button)
    {
        var icon = button.Find("Icon");
        if (icon == null) return;
        // Each way takes 0.6 seconds, so a full breath from 1 to 1.12 and back lasts 1.2 seconds,
        // and it repeats without end. The icon is set as the tween's owner.
        icon.TweenScale(new Vector3(1.12f, 1.12f, 1), 0.6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetOwner(icon.SceneObject);
    }

    /// <summary>
    /// Builds a fixed row of eight swatches; each node gets its index, its ring and its colour
    /// image, and the ColorPicker holds them in the same order.
    /// </summary>
    private static ColorPicker BuildColorPicker(Transform ui)
    {
        const int Swatches = 8;
        const float Size = 104, Gap = 18;
        // Width is 8 × 122 + 60 = 1036, which leaves 30 free at each end of the row.
        var panel = UiKit.Image(ui, "ColorPicker", UiKit.Sprite(UiArt.Panel, Palette.Cream), new Vector2(0.5f, 0), new Vector2(Swatches * (Size + Gap) + 60, 150), new Vector2(0, PickerY));
        var disc = RoomShapes.Swatch;
        var ring = RoomShapes.Picked;
        var nodes = new ColorPickerNode[Swatches];
        for (var i = 0; i < Swatches; i++)
        {
            // Centres the row on the panel: index 0 lies at −3.5 × 122 = −427 and index 7 at 427.
            var x = (i - (Swatches - 1) / 2f) * (Size + Gap);
            var slot = UiKit.Rect(panel.Transform, "Swatch" + i, new Vector2(0.5f, 0.5f), new Vector2(Size + Gap, 140), new Vector2(x, 0));
            // A transparent image over the whole slot takes the taps. Slots are as wide as their
            // spacing, so no dead gap lies between neighbouring colours.
            var hit = slot.SceneObject.AddComponent<Image>(im => im.Color = Color.Clear);
            // Created before the colour disc, so it lies behind; at 118 against 90 it shows as a
            // ring around the chosen colour.
            var picked = UiKit.Image(slot, "Picked", ring, new Vector2(0.5f, 0.5f), new Vector2(Size + 14, Size + 14), Vector2.Zero);
            var plain = new SceneObject("Plain", slot);
            var colour = UiKit.Image(slot, "Colour", disc, new Vector2(0.5f, 0.5f), new Vector2(Size - 14, Size - 14), Vector2.Zero);
            picked.RaycastTarget = colour.RaycastTarget = false;
            picked.SceneObject.SetActive(false);
            var index = i;
            var node = slot.SceneObject.AddComponent<ColorPickerNode>(n =>
            {
                n._index = index;
                n._pickGo = picked.SceneObject;
                n._showGo = plain;
                n._colorDisplay = colour;
            });
            UiKit.Button(hit, node.OnClick);
            nodes[i] = node;
        }
        return panel.SceneObject.AddComponent<ColorPicker>(p =>
        {
            p._pickerNodes = nodes;
            // The container is the panel that carries the ColorPicker itself, so hiding the
            // container deactivates that component's object too.
            p._container = panel.SceneObject;
        });
    }

    /// <summary>Confetti falling from above the view, one stream per colour of piece.</summary>
    private static SceneObject BuildConfettiPieces()
    {
        var pieces = new SceneObject("Confetti");
        for (var i = 1; i <= UiArt.ConfettiCount; i++)
        {
            // Splits the 12 units from −6 to 6 into equal lanes and puts a stream in the middle of
            // each. With six streams they would stand at −5, −3, −1, 1, 3 and 5.
            var x = -6f + (i - 0.5f) * 12f / UiArt.ConfettiCount;
            var stream = new SceneObject("Stream" + i, pieces.Transform);
            // At 11.5 the source lies just above the view's top edge of 10.8, so pieces fall in
            // instead of appearing on screen.
            stream.Transform.Position = new Vector3(x, 11.5f, 0);
            var sprite = UiKit.Sprite(string.Format(CultureInfo.InvariantCulture, UiArt.ConfettiFormat, i), Palette.Blush);
            stream.AddComponent<ParticleEffect>(p =>
            {
                p.Sprite = sprite;
                // The streams play when enabled and their parent starts inactive, so switching the
                // parent on is what starts the confetti.
                p.PlayOnEnable = true;
                p.Loop = false;
                p.Duration = 0.6f;
                p.Burst = 10;
                p.EmissionRate = 18;
                p.Lifetime = 2.6f;
                p.StartSpeed = 3.5f;
                p.Direction = -90;
                p.Spread = 50;
                p.Gravity = -5;
                p.StartSize = 0.45f;
                p.MaxSpin = 360;
                p.SortingOrder = 30;
            });
        }
        pieces.SetActive(false);
        return pieces;
    }

    /// <summary>
    /// Joins the world pieces with a full-screen tap catcher and a banner. The component's show and
    /// hide events switch the catcher's taps and the banner together.
    /// </summary>
    private static ConfettiCompleteStep BuildConfetti(Transform ui, SceneObject pieces)
    {
        var catcher = UiKit.Stretched(ui, "ConfettiCatcher");
        var hit = catcher.SceneObject.AddComponent<Image>(i => i.Color = Color.Clear);
        var banner = UiKit.Image(catcher, "WellDone", UiKit.Sprite(UiArt.Toast, Palette.Rose), new Vector2(0.5f, 0.5f), new Vector2(720, 170), new Vector2(0, -120));
        banner.RaycastTarget = false;
        UiKit.Text(banner.Transform, "Text", "Step complete!", 64, Color.White);
        var confetti = catcher.SceneObject.AddComponent<ConfettiCompleteStep>(c =>
        {
            c._confettiGo = pieces;
            c._duration = 2.5f;
        });
        UiKit.Button(hit, confetti.OnTap);
        // The catcher stays in the tree so the confetti is always found; it takes taps only while the confetti shows.
        confetti.onShow.AddListener(() => { hit.RaycastTarget = true; banner.SceneObject.SetActive(true); });
        confetti.onHide.AddListener(() => { hit.RaycastTarget = false; banner.SceneObject.SetActive(false); });
        // Sets by hand the same state the hide listener would, since no hide event has come yet;
        // otherwise the invisible catcher would block the screen from the start.
        hit.RaycastTarget = false;
        banner.SceneObject.SetActive(false);
        return confetti;
    }

    /// <summary>
    /// Builds the dimming shield with the popup as its child, so switching the shield off hides
    /// both. The controller gets them separately: the shield to switch, the popup to animate.
    /// </summary>
    private static (SimpleAnimObject Popup, SceneObject Shield) BuildBackPopup(Transform ui, DressroomController controller)
    {
        var shield = UiKit.Stretched(ui, "BackShield");
        shield.SceneObject.AddComponent<Image>(i => i.Color = Palette.Ink.WithAlpha(0.55f));
        var panel = UiKit.Image(shield, "BackPopup", UiKit.Sprite(UiArt.Panel, Palette.Cream), new Vector2(0.5f, 0.5f), new Vector2(860, 620), Vector2.Zero);
        var title = UiKit.Rect(panel.Transform, "Title", new Vector2(0.5f, 1), new Vector2(760, 140), new Vector2(0, -130));
        UiKit.Text(title, "Text", "Leave the makeover?", 68, Palette.Ink);
        var note = UiKit.Rect(panel.Transform, "Note", new Vector2(0.5f, 1), new Vector2(760, 100), new Vector2(0, -250));
        UiKit.Text(note, "Text", "She keeps her look for next time.", 44, Palette.Cocoa, bold: false);
        // The two buttons are 340 wide and centred at −190 and 190, which leaves 40 between them.
        var stay = UiKit.Image(panel.Transform, "Stay", UiKit.Sprite(UiArt.MintButton, Palette.Mint), new Vector2(0.5f, 0), new Vector2(340, 150), new Vector2(-190, 130));
        UiKit.Text(stay.Transform, "Label", "Stay", 58, Color.White);
        UiKit.Button(stay, controller.StayInDressroom);
        var leave = UiKit.Image(panel.Transform, "Leave", UiKit.Sprite(UiArt.RoseButton, Palette.Rose), new Vector2(0.5f, 0), new Vector2(340, 150), new Vector2(190, 130));
        UiKit.Text(leave.Transform, "Label", "Leave", 58, Color.White);
        UiKit.Button(leave, controller.GotoShowroomBack);

        var popup = panel.SceneObject.AddComponent<SimpleAnimObject>();
        panel.SceneObject.AddComponent<SimpleAnimScale>(s =>
        {
            s.triggerAnim = TimeTriggerAnim.NotSet;
            s.timeDuration = 0.25f;
            s.showEase = Ease.OutBack;
        });
        // The popup stays active under an inactive parent, so the shield has to be switched on
        // before the popup can be seen.
        shield.SceneObject.SetActive(false);
        return (popup, shield.SceneObject);
    }
}
