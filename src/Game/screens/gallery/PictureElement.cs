using System.Globalization;
using Blushbox.Engine;
using Blushbox.Engine.UI;

/// <summary>
/// One thumbnail of the gallery: finds the picture's file from its id ("character_picturekey"), has it decoded off
/// the main thread and shows it when it arrives. A picture that cannot be shown keeps the empty frame, with one log
/// line. The decoded picture belongs to this thumbnail: it is let go when the thumbnail's page is far from the one
/// on show, and when the thumbnail goes.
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

    private PictureLoader.Request? _request;
    private string _path = "";
    // Read on the worker when a decode ends: a picture far from the page on show is checked, not kept.
    private volatile bool _wanted;
    private bool _good;

    private static int _live;

    static PictureElement() => EngineRuntime.OnReset(() => _live = 0);

    public string Id => _id;
    public Sprite? Sprite => _sprite;
    public string FilePath => _path;

    /// <summary>True while the picture is being read or decoded.</summary>
    public bool Loading => _request != null;

    /// <summary>True once the file has been read and decoded without a fault, whether or not its pixels are held now.</summary>
    public bool Good => _good;

    /// <summary>Whether this thumbnail's page is on show or next to it, so its pixels are kept (or fetched again).</summary>
    public bool Near => _wanted;

    /// <summary>Decoded pictures held by thumbnails right now.</summary>
    public static int LivePictures => _live;

    /// <summary>Every picture is read when its thumbnail is set up; only a near one keeps its pixels.</summary>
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
        Request(urgent: _wanted);
    }

    /// <summary>
    /// A thumbnail coming near the page on show gets its pixels (decoded again if they were let go); one going far
    /// lets them go. Pictures that could not be read stay as they are.
    /// </summary>
    public void SetNear(bool near)
    {
        if (_wanted == near) return;
        _wanted = near;
        if (!near)
        {
            ShowEmpty();
            return;
        }
        if (_request != null) PictureLoader.Promote(_request);
        else if (_good && _sprite == null) Request(urgent: true);
    }

    private void Request(bool urgent) => _request = PictureLoader.Enqueue(_path, urgent, () => _wanted);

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
        if (_request is not { Task.IsCompleted: true } request) return;
        var result = request.Task.Result;
        // Only pictures going on show take one of the frame's upload slots; the rest are settled at once.
        var show = result.Texture != null && _wanted;
        if (show && !PictureLoader.TakeHandOverSlot()) return;
        _request = null;
        if (!result.Good)
        {
            Log.Warning($"Picture '{_path}' {result.Problem}; its thumbnail stays empty");
            return;
        }
        _good = true;
        if (!show)
        {
            result.Texture?.Dispose();
            result.Thumbnail?.Dispose();
            // Came near while its pixels were being dropped: fetch them again.
            if (_wanted) Request(urgent: true);
            return;
        }
        Release();
        result.Texture!.Name = Path.GetFileName(_path);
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
        _wanted = false;
        _request?.Task.ContinueWith(t => { t.Result.Texture?.Dispose(); t.Result.Thumbnail?.Dispose(); }, TaskScheduler.Default);
        _request = null;
    }
}
