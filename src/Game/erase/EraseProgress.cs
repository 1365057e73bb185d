using Blushbox.Engine;

/// <summary>
/// Measures how much of a surface's mask is marked and reports the fraction (0 nothing, 1 all) every
/// <see cref="_updateFrequence"/> seconds. The progress material names the mask ("_MainTex"), the threshold a mask
/// pixel's alpha must pass ("_Threshold") and, for surfaces with transparent parts, the sprite whose opaque pixels
/// alone count ("_SourceTex").
/// </summary>
public sealed class EraseProgress : Component
{
    /// <summary>Seconds between two measurements.</summary>
    public float _updateFrequence = 1f;
    /// <summary>Receives each measured fraction.</summary>
    public event Action<float>? onProgress;
    private Material? _progressMat;
    private float _timer;
    private bool _enableProgress;
    private string _name = "";

    /// <summary>Measuring on or off; setting it starts the interval again.</summary>
    public bool EnableProgress
    {
        get => _enableProgress;
        set
        {
            _enableProgress = value;
            _timer = 0;
        }
    }

    public string ProgressName => _name;

    /// <summary>Called by the surface's <see cref="ScratchCard.Init"/>: keeps the material and starts measuring.</summary>
    public void Setup(string name, Material progressMat)
    {
        _name = "EraseProgress_" + name;
        _progressMat = progressMat;
        _timer = 0;
        _enableProgress = true;
    }

    protected override void OnFrame()
    {
        if (!_enableProgress) return;
        if (_timer < _updateFrequence)
        {
            _timer += Time.DeltaTime;
            return;
        }
        _timer = 0;
        if (onProgress == null) return;
        if (Measure() is { } fraction) onProgress(fraction);
    }

    /// <summary>
    /// The marked fraction now, from one read-back of the mask; null when there is no mask to measure (before
    /// <see cref="Setup"/>, or after the surface was released). 0 without a graphics device.
    /// </summary>
    public float? Measure()
    {
        if (_progressMat?.MainTexture is not RenderTexture mask) return null;
        var within = _progressMat.HasProperty(ShaderProperty.SourceTex) ? _progressMat.GetTexture(ShaderProperty.SourceTex) : null;
        return mask.MarkedFraction(_progressMat.GetFloat(ShaderProperty.Threshold), within);
    }
}
