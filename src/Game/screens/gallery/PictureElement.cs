using System.Globalization;
using Blushbox.Engine;
using Blushbox.Engine.UI;

/// <summary>
/// One thumbnail of the gallery: finds the picture's file from its id ("character_picturekey"), has it decoded off
/// the main thread and shows it when it arrives. A picture that cannot be shown keeps the empty frame, with one log
/// line. The decoded picture belongs to this thumbnail and is released with it.
/// </summary>
public sealed class PictureElement : Component
{
    public const string PathNotFound = "Path not found : ";
    public const string FileNotFound = "cant found file at path : ";

    public Image? _imageDisplay;
    public string _id = "";
    public Sprite? _sprite;
    public Action<PictureElement>? onClick;

    /// <summary>The picture at half size, shown in the grid; the viewer shows <see cref="Sprite"/>.</summary>
    private Sprite? _thumbnail;

    private Task<PictureLoader.Result>? _pending;
    private string _path = "";

    private static int _live;

    static PictureElement() => EngineRuntime.OnReset(() => _live = 0);

    public string Id => _id;
    public Sprite? Sprite => _sprite;
    public string FilePath => _path;

    /// <summary>True while the picture is being read or decoded.</summary>
    public bool Loading => _pending != null;

    /// <summary>Decoded pictures held by thumbnails right now.</summary>
    public static int LivePictures => _live;

    public void Setup(string id)
    {
        _id = id;
        ShowEmpty();
        if (!TryParse(id, out var characterId, out var pictureKey))
        {
            Log.Warning($"Picture id '{id}' is not a character number and a picture key");
            return;
        }
        _path = User.GetCharacterPhotoPath(characterId, pictureKey);
        if (string.IsNullOrEmpty(_path))
        {
            Log.Warning(PathNotFound + _path);
            return;
        }
        if (!File.Exists(_path))
        {
            Log.Warning(FileNotFound + _path);
            return;
        }
        _pending = PictureLoader.LoadAsync(_path);
    }

    /// <summary>Splits "3_-57" into 3 and -57.</summary>
    public static bool TryParse(string id, out int characterId, out int pictureKey)
    {
        characterId = pictureKey = 0;
        var parts = id.Split('_');
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out characterId)
               && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out pictureKey);
    }

    /// <summary>The thumbnail's button.</summary>
    public void OnClick() => onClick?.Invoke(this);

    protected override void OnFrame()
    {
        if (_pending is not { IsCompleted: true } || !PictureLoader.TakeHandOverSlot()) return;
        var result = _pending.Result;
        _pending = null;
        if (result.Texture == null)
        {
            Log.Warning($"Picture '{_path}' {result.Problem}; its thumbnail stays empty");
            return;
        }
        Release();
        result.Texture.Name = Path.GetFileName(_path);
        _sprite = Utilities.CreateSprite(result.Texture);
        _thumbnail = result.Thumbnail != null ? Utilities.CreateSprite(result.Thumbnail) : _sprite;
        _live++;
        if (_imageDisplay != null)
        {
            _imageDisplay.Sprite = _thumbnail;
            _imageDisplay.Color = Color.White;
        }
    }

    private void ShowEmpty()
    {
        Release();
        if (_imageDisplay == null) return;
        _imageDisplay.Sprite = null;
        _imageDisplay.Color = Color.Clear;
    }

    private void Release()
    {
        if (_sprite == null) return;
        if (_thumbnail != _sprite) _thumbnail?.Texture.Dispose();
        _sprite.Texture.Dispose();
        _sprite = _thumbnail = null;
        _live--;
    }

    protected override void OnDestroyed()
    {
        Release();
        // A decode still running is dropped when it ends.
        _pending?.ContinueWith(t => { t.Result.Texture?.Dispose(); t.Result.Thumbnail?.Dispose(); }, TaskScheduler.Default);
        _pending = null;
    }
}
