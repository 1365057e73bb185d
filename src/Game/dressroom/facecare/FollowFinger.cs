using System.Numerics;
using Blushbox.Engine;

/// <summary>
/// Makes a tool (sponge, needle, tube, brush) follow the held finger, offset by <see cref="_offSet"/>. It moves only
/// while the finger is held, never when the finger is over the interface, and not at all while following is off.
/// </summary>
public sealed class FollowFinger : Component
{
    public bool _autoInit;
    public Vector3 _offSet;
    public bool _enableFollow = true;
    private bool _subscribed;

    public bool EnableFollow { get => _enableFollow; set => _enableFollow = value; }

    /// <summary>True while the tool is subscribed to the finger.</summary>
    public bool IsFollowing => _subscribed;

    protected override void OnFirstFrame()
    {
        if (_autoInit) Init();
    }

    public void Init()
    {
        var input = InputControl.Instance;
        // Once only, however often a mini-game asks: a second subscription would move the tool twice a frame.
        input.onFingerUpdate -= OnFingerUpdate;
        input.onFingerUpdate += OnFingerUpdate;
        _subscribed = true;
    }

    public void Release()
    {
        if (InputControl.TryGetInstance() is { } input) input.onFingerUpdate -= OnFingerUpdate;
        _subscribed = false;
    }

    protected override void OnDestroyed() => Release();

    private void OnFingerUpdate(Vector3 position)
    {
        if (!_enableFollow || InputControl.Instance.IsOverInterface()) return;
        Transform.Position = position + _offSet;
    }
}
