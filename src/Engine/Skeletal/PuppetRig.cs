using System.Numerics;

namespace Blushbox.Engine.Skeletal;

/// <summary>
/// What both puppet components share: the skeleton, its animation state, and the sprites it is drawn with.
/// Set the configuration fields before the component is created, or call <see cref="Initialize"/>.
/// </summary>
public sealed class PuppetRig
{
    private readonly HashSet<string> _reportedMissing = new();
    private readonly List<PuppetQuad> _quads = new();

    /// <summary>Resource path of the skeleton file, read on creation unless <see cref="Initialize"/> was called.</summary>
    public string? SkeletonPath;
    /// <summary>Skin worn from the start; empty keeps the data's "basic" skin.</summary>
    public string? InitialSkin;
    /// <summary>Animation played looping on track 0 from the start, if any.</summary>
    public string? InitialAnimation;
    /// <summary>Where the attachments' sprites are found; by default the atlases the skeleton file names.</summary>
    public IRegionSource? Atlas;
    /// <summary>Speed of the animations; 0 freezes the pose.</summary>
    public float TimeScale = 1f;

    public SkeletonData? Data { get; private set; }
    public Skeleton? Skeleton { get; private set; }
    public AnimationState? State { get; private set; }

    internal string OwnerName = "";

    /// <summary>Uses this data; the skeleton and animation state are made afresh.</summary>
    public void Initialize(SkeletonData data)
    {
        Data = data;
        Skeleton = new Skeleton(data);
        State = new AnimationState(data);
        Atlas ??= LoadAtlases(data);
        if (!string.IsNullOrEmpty(InitialSkin) && !Skeleton.SetSkin(InitialSkin))
            Log.Warning($"Puppet '{OwnerName}': skeleton '{data.Name}' has no skin '{InitialSkin}'");
        Skeleton.SetSlotsToSetupPose();
        if (!string.IsNullOrEmpty(InitialAnimation)) State.SetAnimation(0, InitialAnimation, loop: true);
        Pose(0f);
        ReleaseTextures();
        _composeFailed = false;
    }

    private static AtlasRegions LoadAtlases(SkeletonData data)
    {
        var atlases = new List<SpriteAtlas>();
        foreach (var path in data.Atlases)
        {
            if (Resources.Load<SpriteAtlas>(path) is { } atlas) atlases.Add(atlas);
            else Log.Error($"Skeleton '{data.Name}': atlas '{path}' could not be loaded");
        }
        return new AtlasRegions(atlases);
    }

    internal void LoadIfConfigured()
    {
        if (Data != null || string.IsNullOrEmpty(SkeletonPath)) return;
        if (SkeletonData.Load(SkeletonPath) is { } data) Initialize(data);
    }

    /// <summary>Advances the animations by <paramref name="delta"/> seconds (times <see cref="TimeScale"/>) and poses the skeleton.</summary>
    public void Pose(float delta)
    {
        if (State == null || Skeleton == null) return;
        State.Update(delta * TimeScale);
        State.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
    }

    /// <summary>A bone's position in skeleton units; the origin when there is no such bone.</summary>
    public Vector2 BonePosition(string boneName) => Skeleton?.FindBone(boneName)?.WorldPosition ?? Vector2.Zero;

    /// <summary>
    /// The images to draw this frame, back to front, in skeleton units times <paramref name="scale"/>. Sprites
    /// the atlas lacks are left out and reported once each. The list is reused by the next call.
    /// </summary>
    public IReadOnlyList<PuppetQuad> BuildQuads(Color tint, float scale)
    {
        _quads.Clear();
        if (Skeleton == null || Atlas == null) return _quads;
        Skeleton.BuildQuads(new ReportingAtlas(this), _quads, tint);
        if (scale != 1f)
            for (var i = 0; i < _quads.Count; i++)
            {
                var q = _quads[i];
                _quads[i] = q with
                {
                    BottomLeft = q.BottomLeft * scale, BottomRight = q.BottomRight * scale,
                    TopRight = q.TopRight * scale, TopLeft = q.TopLeft * scale,
                };
            }
        return _quads;
    }

    /// <summary>Whether puppets draw from a picture of their own sprites (off only to compare with drawing from the pages).</summary>
    internal static bool ComposeSprites = true;

    private PuppetTextures? _textures;
    private bool _composeFailed, _shownWhole;
    private int _copiesStillMissing;
    private static bool _firstWholeLogged;

    /// <summary>The sprite pictures the puppet draws from, once she asked for them (for checks).</summary>
    internal PuppetTextures? Textures => _textures;

    /// <summary>Starts putting the worn sprites together before the first draw (once the screen has dressed her), so the worker runs meanwhile.</summary>
    internal void Prepare()
    {
        if (!ComposeSprites || Gpu.Device == null || Skeleton == null || Atlas == null) return;
        var quads = BuildQuads(Color.White, 1f);
        (_textures ??= PuppetTextures.Shared).Want(this, quads, SkinSprites(), startNow: false);
    }

    /// <summary>
    /// Starts putting her picture together now (she was just dressed), sized for how <paramref name="toPixels"/> draws
    /// her, so the worker runs while the rest of the screen is set up. With <paramref name="awaitInFirstDraw"/> her
    /// first draw waits for it: she is in the screen's first frame rather than a few frames later.
    /// </summary>
    internal void PrepareNow(in Matrix3x2 toPixels, bool awaitInFirstDraw)
    {
        if (!ComposeSprites || Gpu.Device == null || Skeleton == null || Atlas == null || _composeFailed) return;
        var quads = BuildQuads(Color.White, 1f);
        var t = _textures ??= PuppetTextures.Shared;
        t.DrawnAt(quads, toPixels);
        t.Want(this, quads, SkinSprites());
        t.StartIfDue();
        _firstPictureAwaited = awaitInFirstDraw && !_shownWhole;
        if (_firstPictureAwaited) t.WillBeAwaited();
    }

    private bool _firstPictureAwaited;

    /// <summary>Whether her next draw waits for her first picture (for checks).</summary>
    internal bool FirstPictureAwaited => _firstPictureAwaited;

    /// <summary>
    /// Every sprite her skin can show, beside what she shows now: the images her animations swap in (eyes
    /// closing) then need no new picture.
    /// </summary>
    private List<Sprite> SkinSprites()
    {
        var sprites = new List<Sprite>();
        if (Skeleton?.Skin is not { } skin || Atlas == null) return sprites;
        foreach (var (_, _, attachment) in skin.Attachments)
            if (Atlas.TryGetRegion(attachment.RegionName, out var sprite)) sprites.Add(sprite);
        return sprites;
    }

    /// <summary>Lets the shared sprite pictures go of what she shows (they go with the last puppet); made again if she is drawn later.</summary>
    internal void ReleaseTextures()
    {
        _textures?.Forget(this);
        _textures = null;
        _shownWhole = false;
        _copiesStillMissing = 0;
    }

    /// <summary>
    /// Adds the quads to the batch, one draw per run of quads on the same texture: from the puppet's own picture
    /// once it is there (one run for the whole puppet), else from the pages.
    /// </summary>
    internal void Draw(IReadOnlyList<PuppetQuad> quads, DrawBatch batch, MeshBuilder mesh, in Matrix3x2 toPixels, Color tint)
    {
        PuppetTextures? t = null;
        if (ComposeSprites && !_composeFailed && quads.Count > 0)
        {
            t = _textures ??= PuppetTextures.Shared;
            t.DrawnAt(quads, toPixels);
            // Her first picture, started when she was dressed, is waited for once: she is not left out of the first frame.
            var wait = batch.WaitForContent || _firstPictureAwaited && !_shownWhole;
            _firstPictureAwaited = false;
            var collected = t.Collect(wait, batch.GraphicsDevice);
            t.Shows(this, quads);
            var missing = false;
            for (var i = 0; i < quads.Count && !missing; i++)
                missing = !t.TryMap(quads[i].Sprite, out _) && PuppetTextures.CanCopy(quads[i].Sprite);
            // A region source that hands out new sprites all the time can never be copied ahead: draw from the pages.
            _copiesStillMissing = !missing ? 0 : collected ? _copiesStillMissing + 1 : _copiesStillMissing;
            if (_copiesStillMissing > 4)
            {
                Log.Info($"Puppet '{OwnerName}': her sprites change on every frame; she is drawn from her pages");
                ReleaseTextures();
                _composeFailed = true;
                t = null;
            }
            else if (missing)
            {
                t.Want(this, quads, SkinSprites());
                // A picture taken now must show the whole puppet.
                if (wait)
                    while (t.Pending) t.Collect(wait: true, batch.GraphicsDevice);
            }
            if (t == null) { }
            else if (t.Failed) _composeFailed = true;
            // Not drawn in parts while her first whole picture is made.
            else if (missing && !_shownWhole && t.Pending) return;
            else if (!missing && !_shownWhole)
            {
                _shownWhole = true;
                if (!_firstWholeLogged && PuppetTextures.PendingCount == 0 && DesktopHost.MillisecondsSinceWindow is { } ms)
                {
                    _firstWholeLogged = true;
                    Log.Debug($"Every puppet drawn whole {ms:0} ms after the window opened");
                    StepTrace.Mark("every puppet drawn whole");
                }
            }
        }
        var n = 0;
        while (n < quads.Count)
        {
            mesh.Clear();
            Texture? texture = null;
            for (; n < quads.Count; n++)
            {
                var sprite = Resolve(t, quads[n].Sprite);
                if (sprite == null) continue;
                if (texture != null && sprite.Texture != texture) break;
                texture = sprite.Texture;
                AddQuad(mesh, quads[n], sprite);
            }
            if (texture != null) batch.Draw(mesh, texture, toPixels, tint);
        }
    }

    /// <summary>The sprite to draw for a quad; null while it waits for the next picture and its page is not on the device.</summary>
    private static Sprite? Resolve(PuppetTextures? t, Sprite sprite)
    {
        if (t == null) return sprite;
        if (t.TryMap(sprite, out var copy)) return copy;
        if (t.Pending && PuppetTextures.CanCopy(sprite) && sprite.Texture is Texture2D { IsOnDevice: false, HasCpuPixels: false }) return null;
        return sprite;
    }

    internal static void AddQuad(MeshBuilder mesh, in PuppetQuad q) => AddQuad(mesh, q, q.Sprite);

    private static void AddQuad(MeshBuilder mesh, in PuppetQuad q, Sprite sprite)
    {
        var (min, max) = sprite.Uv;
        var a = mesh.AddVertex(q.BottomLeft, min, q.Color);
        mesh.AddVertex(q.BottomRight, new Vector2(max.X, min.Y), q.Color);
        mesh.AddVertex(q.TopRight, max, q.Color);
        mesh.AddVertex(q.TopLeft, new Vector2(min.X, max.Y), q.Color);
        mesh.AddTriangle(a, a + 1, a + 2);
        mesh.AddTriangle(a + 2, a + 3, a);
    }

    private readonly struct ReportingAtlas(PuppetRig rig) : IRegionSource
    {
        public bool TryGetRegion(string name, out Sprite sprite)
        {
            if (rig.Atlas!.TryGetRegion(name, out sprite)) return true;
            if (rig._reportedMissing.Add(name)) Log.Warning($"Puppet '{rig.OwnerName}': no sprite '{name}' in its atlas");
            return false;
        }
    }
}
