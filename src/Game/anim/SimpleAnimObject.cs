using Blushbox.Engine;

namespace Corvane.SimpleAnimation;

/// <summary>The one door to the show/hide components on its object: every enabled one takes part.</summary>
public sealed class SimpleAnimObject : Component
{
    public SimpleAnimBase[] simpleAnim = [];
    public bool checkInit;
    /// <summary>Kept for the authoring tools; the operations read the components' durations.</summary>
    public float timeDuration;
    public bool hasShown;

    public bool HasShown => hasShown;

    /// <summary>The first component's duration; writing sets every component's.</summary>
    public float TimeDuration
    {
        get
        {
            Initialize();
            return GetAnimBase()?.timeDuration ?? timeDuration;
        }
        set
        {
            Initialize();
            foreach (var anim in simpleAnim) anim.timeDuration = value;
        }
    }

    protected override void OnCreate() => Initialize();

    private void Initialize()
    {
        if (checkInit) return;
        simpleAnim = SceneObject.GetComponents<SimpleAnimBase>().ToArray();
        checkInit = true;
    }

    public SimpleAnimBase? GetAnimBase()
    {
        Initialize();
        if (simpleAnim.Length > 0) return simpleAnim[0];
        Log.Error("This SimpleAnimObject does not have any SimpleAnimBase component");
        return null;
    }

    public void Show(bool immediately) => Show(null, immediately);

    /// <summary>Shows with every enabled component; each one calls <paramref name="onEndShow"/> when it ends.</summary>
    public void Show(Action? onEndShow, bool immediately)
    {
        Initialize();
        foreach (var anim in simpleAnim)
            if (anim.Enabled) anim.Show(onEndShow, immediately);
        if (simpleAnim.Length == 0) ReportMissing(onEndShow);
        hasShown = true;
    }

    public void Hide(bool immediately) => Hide(null, immediately);

    /// <summary>Hides with every component that is active and enabled.</summary>
    public void Hide(Action? onEndHide, bool immediately)
    {
        Initialize();
        foreach (var anim in simpleAnim)
            if (anim.Enabled && anim.SceneObject.ActiveInHierarchy) anim.Hide(onEndHide, immediately);
        if (simpleAnim.Length == 0) ReportMissing(onEndHide);
        hasShown = false;
    }

    private void ReportMissing(Action? callback)
    {
        Log.Error(Name + " Show failed, there is no Simple Anim component");
        callback?.Invoke();
    }
}
