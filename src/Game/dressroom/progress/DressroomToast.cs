using System.Collections;
using Blushbox.Engine;
using Blushbox.Engine.UI;

/// <summary>Short messages over the room, taken from a pool; one at most per <see cref="_timeBetweenToast"/> seconds.</summary>
public class DressroomToast : Component
{
    public const float ShowSeconds = 1.5f;

    public Template? _toastPrefab;
    public float _timeBetweenToast = 1f;
    /// <summary>Seconds since the last toast; starting at 0 keeps the room's first second quiet too.</summary>
    public float _timer;

    /// <summary>Toasts on screen now, oldest first.</summary>
    public IReadOnlyList<DressroomToastObject> Showing => _showing;
    private readonly List<DressroomToastObject> _showing = new();

    protected override void OnFrame() => _timer += Time.DeltaTime;

    /// <summary>Shows a message, or drops it when the last one was less than <see cref="_timeBetweenToast"/> ago.</summary>
    public void ShowToast(string text)
    {
        if (_timer < _timeBetweenToast) return;
        if (_toastPrefab == null)
        {
            Log.Error("The room's toast has no template; message dropped: " + text);
            return;
        }
        _timer = 0;
        var toast = ObjectPool.Take<DressroomToastObject>(_toastPrefab, Transform);
        if (toast == null)
        {
            Log.Error($"Toast template '{_toastPrefab.Path}' has no {nameof(DressroomToastObject)}");
            return;
        }
        toast.SetText(text);
        _showing.Add(toast);
        StartRoutine(GiveBack(toast));
    }

    private IEnumerator GiveBack(DressroomToastObject toast)
    {
        yield return Wait.Seconds(ShowSeconds);
        _showing.Remove(toast);
        ObjectPool.Give(toast.SceneObject);
    }
}
