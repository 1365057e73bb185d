namespace Blushbox.Engine.Skeletal;

/// <summary>Local bone values and slot colours that a track's animations are blended onto.</summary>
internal sealed class Pose
{
    internal struct BonePose
    {
        public float X, Y, Rotation, ScaleX, ScaleY;
    }

    public readonly BonePose[] Bones;
    public readonly Color[] Slots;

    public Pose(int bones, int slots)
    {
        Bones = new BonePose[bones];
        Slots = new Color[slots];
    }

    public void FromSetup(SkeletonData data)
    {
        // Indexed loops: these run for every puppet every frame, and enumerating the lists would allocate.
        var bones = data.Bones;
        for (var i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            Bones[b.Index] = new BonePose { X = b.X, Y = b.Y, Rotation = b.Rotation, ScaleX = b.ScaleX, ScaleY = b.ScaleY };
        }
        var slots = data.Slots;
        for (var i = 0; i < slots.Count; i++) Slots[slots[i].Index] = slots[i].Color;
    }

    public void FromSkeleton(Skeleton skeleton)
    {
        var bones = skeleton.Bones;
        for (var i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            Bones[b.Data.Index] = new BonePose { X = b.X, Y = b.Y, Rotation = b.Rotation, ScaleX = b.ScaleX, ScaleY = b.ScaleY };
        }
        var slots = skeleton.SlotsByIndex;
        for (var i = 0; i < slots.Count; i++) Slots[slots[i].Data.Index] = slots[i].Color;
    }
}

/// <summary>One animation playing (or queued) on a track.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, Animation animation, bool loop, float mixDuration)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
        MixDuration = mixDuration;
    }

    public int TrackIndex { get; }
    public Animation Animation { get; }
    public bool Loop { get; set; }
    /// <summary>Seconds since the entry started; below 0 while a first entry waits for its delay.</summary>
    public float TrackTime { get; set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Seconds over which this entry fades in over the one it replaced.</summary>
    public float MixDuration { get; set; }
    public float MixTime { get; internal set; }
    /// <summary>For a queued entry: the previous entry's track time at which this one starts.</summary>
    public float Delay { get; internal set; }
    /// <summary>The entry this one is fading in over, while the mix lasts.</summary>
    public TrackEntry? MixingFrom { get; internal set; }
    public TrackEntry? Next { get; internal set; }
    internal bool Applied;
    internal bool Ended;

    /// <summary>Where in the animation the entry is: wrapped when looping, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            var duration = Animation.Duration;
            var t = Math.Max(0f, TrackTime);
            if (duration <= 0) return 0f;
            return Loop ? t % duration : Math.Min(t, duration);
        }
    }

    internal float MixAlpha => MixDuration <= 0 ? 1f : Math.Min(1f, MixTime / MixDuration);

    /// <summary>The entry became the track's current one.</summary>
    public event Action<TrackEntry>? Start;
    /// <summary>The animation reached its end: each round of a loop, once for a one-shot.</summary>
    public event Action<TrackEntry>? Complete;
    /// <summary>The entry is done for good: replaced and faded out, or its track cleared.</summary>
    public event Action<TrackEntry>? End;

    internal void RaiseStart() => Start?.Invoke(this);
    internal void RaiseComplete() => Complete?.Invoke(this);
    internal void RaiseEnd() => End?.Invoke(this);

    public override string ToString() => Animation.Name;
}

/// <summary>
/// Plays animations on tracks and blends them onto a skeleton. Higher tracks override lower ones where they key
/// the same property. A new entry fades in over the previous one for its <see cref="TrackEntry.MixDuration"/>.
/// </summary>
public sealed class AnimationState
{
    private readonly List<TrackEntry?> _tracks = new();
    private readonly List<(TrackEntry Entry, int Kind)> _events = new();
    private readonly List<TrackEntry> _chain = new();
    private readonly List<float> _weights = new();
    private Pose? _pose;
    private bool _draining;

    private const int StartEvent = 0, CompleteEvent = 1, EndEvent = 2;
    // Frame times summed in floats land a hair off whole seconds; a key time this close counts as reached.
    private const float Epsilon = 1e-5f;

    public AnimationState(SkeletonData data) => Data = data;

    public SkeletonData Data { get; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Mix duration given to entries set or queued without one.</summary>
    public float DefaultMix { get; set; }
    public IReadOnlyList<TrackEntry?> Tracks => _tracks;

    public TrackEntry? GetCurrent(int track) => track < _tracks.Count ? _tracks[track] : null;

    /// <summary>Plays the animation of that name now; null (and logged) when the skeleton has none.</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop) =>
        Find(name) is { } a ? SetAnimation(track, a, loop) : null;

    /// <summary>Plays the animation now, replacing the track's current entry and dropping its queue.</summary>
    public TrackEntry SetAnimation(int track, Animation animation, bool loop)
    {
        var current = GetCurrent(track);
        if (current != null)
        {
            DropQueue(current);
            if (!current.Applied)
            {
                // Replaced before it was ever shown: the new entry fades in over what was actually showing.
                _tracks[track] = current.MixingFrom;
                current.MixingFrom = null;
                Queue(current, EndEvent);
                current = GetCurrent(track);
            }
        }
        var entry = new TrackEntry(track, animation, loop, DefaultMix);
        SetCurrent(track, entry, current);
        return entry;
    }

    /// <summary>Queues the animation after the last one on the track; null (and logged) when the skeleton has none.</summary>
    public TrackEntry? AddAnimation(int track, string name, bool loop, float delay) =>
        Find(name) is { } a ? AddAnimation(track, a, loop, delay) : null;

    /// <summary>
    /// Queues the animation after the track's last entry. A delay above 0 counts from that entry's start; 0 or
    /// less from its end (a negative delay starts it that much earlier), less this entry's mix. On an empty track
    /// it starts after the delay.
    /// </summary>
    public TrackEntry AddAnimation(int track, Animation animation, bool loop, float delay) =>
        Add(track, animation, loop, delay, DefaultMix);

    /// <summary>Fades the track's animation out to the setup pose over <paramref name="mixDuration"/> seconds.</summary>
    public TrackEntry SetEmptyAnimation(int track, float mixDuration)
    {
        var entry = SetAnimation(track, Animation.Empty, false);
        entry.MixDuration = mixDuration;
        return entry;
    }

    public TrackEntry AddEmptyAnimation(int track, float mixDuration, float delay) =>
        Add(track, Animation.Empty, false, delay, mixDuration);

    public void ClearTrack(int track)
    {
        var current = GetCurrent(track);
        if (current == null) return;
        DropQueue(current);
        for (var e = current; e != null; e = e.MixingFrom) Queue(e, EndEvent);
        _tracks[track] = null;
        Drain();
    }

    public void ClearTracks()
    {
        for (var i = 0; i < _tracks.Count; i++) ClearTrack(i);
        _tracks.Clear();
    }

    private Animation? Find(string name)
    {
        var a = Data.FindAnimation(name);
        if (a == null) Log.Warning($"Skeleton '{Data.Name}' has no animation '{name}'");
        return a;
    }

    private TrackEntry Add(int track, Animation animation, bool loop, float delay, float mix)
    {
        var last = GetCurrent(track);
        var entry = new TrackEntry(track, animation, loop, mix);
        if (last == null)
        {
            SetCurrent(track, entry, null);
            entry.TrackTime = -Math.Max(0f, delay);
            return entry;
        }
        while (last.Next != null) last = last.Next;
        if (delay <= 0) delay = Math.Max(0f, EndOf(last) + delay - mix);
        entry.Delay = delay;
        last.Next = entry;
        return entry;
    }

    /// <summary>
    /// The track time at which the entry ends: its length, the end of the round a loop is in, or now for a
    /// one-shot already past its end (and an empty animation), so that what is queued after it starts from its
    /// own beginning.
    /// </summary>
    private static float EndOf(TrackEntry entry)
    {
        var duration = entry.Animation.Duration;
        var time = Math.Max(0f, entry.TrackTime);
        if (duration > 0)
        {
            if (entry.Loop) return duration * (1 + (int)Math.Max(0f, (time - Epsilon) / duration));
            if (time < duration) return duration;
        }
        return time;
    }

    private void SetCurrent(int track, TrackEntry entry, TrackEntry? from)
    {
        while (_tracks.Count <= track) _tracks.Add(null);
        entry.MixingFrom = from;
        entry.MixTime = 0f;
        _tracks[track] = entry;
        Queue(entry, StartEvent);
    }

    private static void DropQueue(TrackEntry entry) => entry.Next = null;

    /// <summary>Advances every track by <paramref name="delta"/> seconds (times the time scales).</summary>
    public void Update(float delta)
    {
        delta *= TimeScale;
        for (var i = 0; i < _tracks.Count; i++)
        {
            var current = _tracks[i];
            if (current == null) continue;
            var d = delta * current.TimeScale;
            var before = current.TrackTime;
            current.TrackTime += d;
            QueueCompletes(current, before);

            var next = current.Next;
            if (next != null && current.TrackTime >= next.Delay - Epsilon)
            {
                current.Next = null;
                // The time past the start point carries over, so a queued animation keeps exact time.
                next.TrackTime = Math.Max(0f, current.TrackTime - next.Delay) * next.TimeScale;
                SetCurrent(i, next, current);
                next.MixTime = next.TrackTime;
                QueueCompletes(next, 0f);
            }
            else
            {
                current.MixTime += d;
            }

            for (var from = current.MixingFrom; from != null; from = from.MixingFrom)
            {
                var fromBefore = from.TrackTime;
                from.TrackTime += delta * from.TimeScale;
                from.MixTime += delta * from.TimeScale;
                QueueCompletes(from, fromBefore);
            }
        }
        Drain();
    }

    private void QueueCompletes(TrackEntry entry, float before)
    {
        var duration = entry.Animation.Duration;
        var after = entry.TrackTime;
        if (after <= before || after < 0) return;
        if (duration <= 0)
        {
            if (before <= 0 && after >= 0 && entry.Animation != Animation.Empty) Queue(entry, CompleteEvent);
            return;
        }
        if (entry.Loop)
        {
            var rounds = (int)((after + Epsilon) / duration) - (int)((Math.Max(0f, before) + Epsilon) / duration);
            for (var r = 0; r < rounds; r++) Queue(entry, CompleteEvent);
        }
        else if (before < duration - Epsilon && after >= duration - Epsilon)
        {
            Queue(entry, CompleteEvent);
        }
    }

    /// <summary>Poses the skeleton from the tracks. Call <see cref="Skeleton.UpdateWorldTransform"/> afterwards.</summary>
    public void Apply(Skeleton skeleton)
    {
        _pose ??= new Pose(Data.Bones.Count, Data.Slots.Count);
        // What upper tracks key starts each frame from the setup pose, so that they blend onto this frame's
        // lower tracks and not onto their own result of the last frame.
        _pose.FromSetup(Data);
        for (var i = 1; i < _tracks.Count; i++)
            for (var e = _tracks[i]; e != null; e = e.MixingFrom)
                ResetTimelines(e, skeleton, _pose);

        for (var i = 0; i < _tracks.Count; i++)
        {
            var current = _tracks[i];
            if (current == null || (current.TrackTime < 0 && current.MixingFrom == null)) continue;
            if (i == 0) _pose.FromSetup(Data);
            else _pose.FromSkeleton(skeleton);
            ApplyTrack(skeleton, current, _pose, resetAttachments: i == 0);
        }
        Drain();
    }

    private void ApplyTrack(Skeleton skeleton, TrackEntry current, Pose basePose, bool resetAttachments)
    {
        // The chain, newest first, and each entry's share: the newest takes its mix, each older one a share of
        // the rest. Entries behind one whose mix is complete get nothing; they are reset once more, then dropped.
        _chain.Clear();
        _weights.Clear();
        var remaining = 1f;
        TrackEntry? fullyMixed = null;
        for (var e = current; e != null; e = e.MixingFrom)
        {
            var alpha = e.MixingFrom == null ? 1f : e.MixAlpha;
            _chain.Add(e);
            _weights.Add(remaining * alpha);
            remaining *= 1f - alpha;
            if (alpha >= 1f) fullyMixed ??= e;
        }

        for (var k = 0; k < _chain.Count; k++) ResetTimelines(_chain[k], skeleton, basePose);
        for (var k = _chain.Count - 1; k >= 0; k--)
        {
            var w = _weights[k];
            if (w <= 0) continue;
            var e = _chain[k];
            var time = e.AnimationTime;
            var timelines = e.Animation.BlendTimelines;
            for (var j = 0; j < timelines.Count; j++) timelines[j].Accumulate(skeleton, time, w, basePose);
        }

        // Attachments switch rather than blend: older entries' slots go back to their setup attachment.
        if (resetAttachments)
            for (var k = _chain.Count - 1; k >= 1; k--)
            {
                var older = _chain[k].Animation.AttachmentTimelines;
                for (var j = 0; j < older.Count; j++)
                {
                    var slot = skeleton.SlotsByIndex[older[j].SlotIndex];
                    slot.SetAttachment(slot.Data.AttachmentName);
                }
            }
        var attachments = current.Animation.AttachmentTimelines;
        for (var j = 0; j < attachments.Count; j++) attachments[j].Apply(skeleton, current.AnimationTime);

        for (var k = 0; k < _chain.Count; k++) _chain[k].Applied = true;
        if (fullyMixed?.MixingFrom != null)
        {
            for (var e = fullyMixed.MixingFrom; e != null; e = e.MixingFrom) Queue(e, EndEvent);
            fullyMixed.MixingFrom = null;
        }
    }

    private static void ResetTimelines(TrackEntry entry, Skeleton skeleton, Pose basePose)
    {
        var timelines = entry.Animation.BlendTimelines;
        for (var j = 0; j < timelines.Count; j++) timelines[j].Reset(skeleton, basePose);
    }

    private void Queue(TrackEntry entry, int kind)
    {
        if (kind == EndEvent)
        {
            if (entry.Ended) return;
            entry.Ended = true;
        }
        _events.Add((entry, kind));
    }

    // Listeners may set animations; their events go to the end of the list and run in the same pass.
    private void Drain()
    {
        if (_draining) return;
        _draining = true;
        try
        {
            for (var i = 0; i < _events.Count; i++)
            {
                var (entry, kind) = _events[i];
                try
                {
                    switch (kind)
                    {
                        case StartEvent: entry.RaiseStart(); break;
                        case CompleteEvent: entry.RaiseComplete(); break;
                        default: entry.RaiseEnd(); break;
                    }
                }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            _events.Clear();
            _draining = false;
        }
    }
}
