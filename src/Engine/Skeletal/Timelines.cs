namespace Blushbox.Engine.Skeletal;

/// <summary>How a key moves on to the next one.</summary>
public enum KeyCurveType { Linear, Stepped, Bezier }

/// <summary>The curve of one key towards the next: linear, stepped, or a cubic Bézier over the segment.</summary>
public readonly struct KeyCurve
{
    private const int Samples = 16;
    private readonly float[]? _table; // x, y pairs along the Bézier, from (0, 0) exclusive to (1, 1) inclusive

    public KeyCurveType Type { get; }

    private KeyCurve(KeyCurveType type, float[]? table)
    {
        Type = type;
        _table = table;
    }

    public static KeyCurve Linear => default;
    public static KeyCurve Stepped => new(KeyCurveType.Stepped, null);

    /// <summary>Control points (c1x, c1y) and (c2x, c2y) of a curve from (0, 0) to (1, 1); x values are clamped to 0..1.</summary>
    public static KeyCurve Bezier(float c1x, float c1y, float c2x, float c2y)
    {
        c1x = Math.Clamp(c1x, 0f, 1f);
        c2x = Math.Clamp(c2x, 0f, 1f);
        var table = new float[Samples * 2];
        for (var i = 0; i < Samples; i++)
        {
            var s = (i + 1) / (float)Samples;
            var u = 1f - s;
            table[i * 2] = 3f * u * u * s * c1x + 3f * u * s * s * c2x + s * s * s;
            table[i * 2 + 1] = 3f * u * u * s * c1y + 3f * u * s * s * c2y + s * s * s;
        }
        return new KeyCurve(KeyCurveType.Bezier, table);
    }

    /// <summary>How far the value has gone (0..1, a Bézier may overshoot) at <paramref name="fraction"/> of the segment.</summary>
    public float Apply(float fraction)
    {
        switch (Type)
        {
            case KeyCurveType.Stepped: return 0f;
            case KeyCurveType.Linear: return fraction;
        }
        var table = _table!;
        float px = 0, py = 0;
        for (var i = 0; i < table.Length; i += 2)
        {
            var x = table[i];
            if (x >= fraction)
            {
                var span = x - px;
                return span <= 0 ? table[i + 1] : py + (table[i + 1] - py) * (fraction - px) / span;
            }
            px = x;
            py = table[i + 1];
        }
        return py;
    }
}

/// <summary>Keys of one property of one bone or slot over time.</summary>
public abstract class Timeline
{
    private readonly float[] _times;
    private readonly KeyCurve[] _curves;

    protected Timeline(float[] times, KeyCurve[] curves)
    {
        if (times.Length == 0) throw new ArgumentException("A timeline needs at least one key.");
        _times = times;
        _curves = curves;
    }

    public int KeyCount => _times.Length;
    public float LastTime => _times[^1];

    /// <summary>The key at or before <paramref name="time"/> and how far (after its curve) it is towards the next.</summary>
    protected (int Key, float Mix) Locate(float time)
    {
        if (time <= _times[0]) return (0, 0f);
        var last = _times.Length - 1;
        if (time >= _times[last]) return (last, 0f);
        var i = Array.BinarySearch(_times, time);
        if (i < 0) i = ~i - 1;
        var span = _times[i + 1] - _times[i];
        var fraction = span <= 0 ? 1f : (time - _times[i]) / span;
        return (i, _curves[i].Apply(fraction));
    }
}

/// <summary>A timeline whose value is blended: a bone's rotation, position or scale, or a slot's colour.</summary>
public abstract class BlendTimeline(float[] times, KeyCurve[] curves) : Timeline(times, curves)
{
    /// <summary>Puts the property back to the base pose before the weighted values are added.</summary>
    internal abstract void Reset(Skeleton skeleton, Pose basePose);

    /// <summary>The keyed value between key k and the next; the last key holds.</summary>
    protected static float Sample(float[] values, int k, float mix) =>
        k + 1 < values.Length ? values[k] + (values[k + 1] - values[k]) * mix : values[k];

    /// <summary>Adds weight × (this timeline's value at <paramref name="time"/> − the base value).</summary>
    internal abstract void Accumulate(Skeleton skeleton, float time, float weight, Pose basePose);
}

/// <summary>Rotation keys in degrees, added to the bone's setup rotation.</summary>
public sealed class RotateTimeline(int boneIndex, float[] times, float[] values, KeyCurve[] curves)
    : BlendTimeline(times, curves)
{
    public int BoneIndex { get; } = boneIndex;

    internal override void Reset(Skeleton skeleton, Pose basePose) =>
        skeleton.Bones[BoneIndex].Rotation = basePose.Bones[BoneIndex].Rotation;

    internal override void Accumulate(Skeleton skeleton, float time, float weight, Pose basePose)
    {
        var (k, mix) = Locate(time);
        var offset = Sample(values, k, mix);
        var bone = skeleton.Bones[BoneIndex];
        bone.Rotation += weight * (bone.Data.Rotation + offset - basePose.Bones[BoneIndex].Rotation);
    }
}

/// <summary>Position keys in world units, added to the bone's setup position.</summary>
public sealed class TranslateTimeline(int boneIndex, float[] times, float[] xs, float[] ys, KeyCurve[] curves)
    : BlendTimeline(times, curves)
{
    public int BoneIndex { get; } = boneIndex;

    internal override void Reset(Skeleton skeleton, Pose basePose)
    {
        var bone = skeleton.Bones[BoneIndex];
        bone.X = basePose.Bones[BoneIndex].X;
        bone.Y = basePose.Bones[BoneIndex].Y;
    }

    internal override void Accumulate(Skeleton skeleton, float time, float weight, Pose basePose)
    {
        var (k, mix) = Locate(time);
        var (x, y) = (Sample(xs, k, mix), Sample(ys, k, mix));
        var bone = skeleton.Bones[BoneIndex];
        bone.X += weight * (bone.Data.X + x - basePose.Bones[BoneIndex].X);
        bone.Y += weight * (bone.Data.Y + y - basePose.Bones[BoneIndex].Y);
    }
}

/// <summary>Scale keys that multiply the bone's setup scale.</summary>
public sealed class ScaleTimeline(int boneIndex, float[] times, float[] xs, float[] ys, KeyCurve[] curves)
    : BlendTimeline(times, curves)
{
    public int BoneIndex { get; } = boneIndex;

    internal override void Reset(Skeleton skeleton, Pose basePose)
    {
        var bone = skeleton.Bones[BoneIndex];
        bone.ScaleX = basePose.Bones[BoneIndex].ScaleX;
        bone.ScaleY = basePose.Bones[BoneIndex].ScaleY;
    }

    internal override void Accumulate(Skeleton skeleton, float time, float weight, Pose basePose)
    {
        var (k, mix) = Locate(time);
        var (x, y) = (Sample(xs, k, mix), Sample(ys, k, mix));
        var bone = skeleton.Bones[BoneIndex];
        bone.ScaleX += weight * (bone.Data.ScaleX * x - basePose.Bones[BoneIndex].ScaleX);
        bone.ScaleY += weight * (bone.Data.ScaleY * y - basePose.Bones[BoneIndex].ScaleY);
    }
}

/// <summary>Slot colour keys; the keyed colour replaces the slot's colour.</summary>
public sealed class ColorTimeline(int slotIndex, float[] times, Color[] colors, KeyCurve[] curves)
    : BlendTimeline(times, curves)
{
    public int SlotIndex { get; } = slotIndex;

    internal override void Reset(Skeleton skeleton, Pose basePose) =>
        skeleton.SlotsByIndex[SlotIndex].Color = basePose.Slots[SlotIndex];

    internal override void Accumulate(Skeleton skeleton, float time, float weight, Pose basePose)
    {
        var (k, mix) = Locate(time);
        var c = k + 1 < colors.Length ? Color.LerpUnclamped(colors[k], colors[k + 1], mix) : colors[k];
        var b = basePose.Slots[SlotIndex];
        var slot = skeleton.SlotsByIndex[SlotIndex];
        var s = slot.Color;
        slot.Color = new Color(s.R + weight * (c.R - b.R), s.G + weight * (c.G - b.G), s.B + weight * (c.B - b.B), s.A + weight * (c.A - b.A));
    }
}

/// <summary>Which attachment a slot shows from each key on (null: none). Not blended: it switches at the key.</summary>
public sealed class AttachmentTimeline : Timeline
{
    private readonly string?[] _names;

    public AttachmentTimeline(int slotIndex, float[] times, string?[] names)
        : base(times, Enumerable.Repeat(KeyCurve.Stepped, times.Length).ToArray())
    {
        SlotIndex = slotIndex;
        _names = names;
    }

    public int SlotIndex { get; }

    internal void Apply(Skeleton skeleton, float time)
    {
        var (k, _) = Locate(time);
        skeleton.SlotsByIndex[SlotIndex].SetAttachment(_names[k]);
    }
}

/// <summary>A named animation: timelines and a length in seconds.</summary>
public sealed class Animation(string name, float duration, IReadOnlyList<BlendTimeline> blended, IReadOnlyList<AttachmentTimeline> attachments)
{
    /// <summary>Keys nothing: mixing to it fades what the previous animation moved back to the setup pose.</summary>
    public static readonly Animation Empty = new("<empty>", 0f, [], []);

    public string Name { get; } = name;
    public float Duration { get; } = duration;
    public IReadOnlyList<BlendTimeline> BlendTimelines { get; } = blended;
    public IReadOnlyList<AttachmentTimeline> AttachmentTimelines { get; } = attachments;

    public override string ToString() => Name;
}
