using Blushbox.Engine;

/// <summary>A pointing-hand hint that hides itself at the first touch (or, without touch, the held mouse button).</summary>
public class HandAnim : Component
{
    protected override void OnFrame()
    {
        var touched = Input.TouchSupported
            ? Input.TouchCount > 0 && Input.GetTouch(0).Phase is TouchPhase.Began or TouchPhase.Moved
            : Input.GetMouseButton(0);
        if (touched) SceneObject.SetActive(false);
    }
}
