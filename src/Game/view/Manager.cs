using Blushbox.Engine;

namespace NV.View;

/// <summary>
/// The screen navigator. Keeps the stack of open screens: <see cref="Load"/> replaces everything with one full
/// screen behind a fade, <see cref="Add"/> opens a popup on top, <see cref="Close"/> closes the top one. A
/// loading overlay stands apart from the stack. All state is process-wide and made on first use.
/// </summary>
public static class Manager
{
    public delegate void Callback();

    /// <summary>What a screen was opened with; kept by its controller.</summary>
    public sealed class Data(object? data = null, Callback? onShown = null, Callback? onHidden = null)
    {
        public object? data = data;
        public Callback? onShown = onShown;
        public Callback? onHidden = onHidden;
        public Scene? scene;
        /// <summary>The scene this data was requested for; it goes to that scene's controller and no other.</summary>
        internal string? requestedScene;
    }

    public const string ManagerObjectResource = "ManagerObject";
    public const int LoadingSortingOrder = 98;

    private static Stack<Controller?> m_ControllerStack = new();
    private static List<Data> m_DataQueue = new();
    private static string m_MainSceneName = "";
    private static Controller? m_MainController;
    private static string? m_LoadingSceneName;
    private static Controller? m_LoadingController;
    private static bool m_LoadingActive;
    private static Color _shieldColor;
    private static float _sceneFadeDuration;
    private static float _sceneAnimationDuration;
    private static ManagerObject? _object;
    private static bool _initialized;

    static Manager() => EngineRuntime.OnReset(Reset);

    private static void Reset()
    {
        _initialized = false;
        m_ControllerStack = new Stack<Controller?>();
        m_DataQueue = new List<Data>();
        m_MainSceneName = "";
        m_MainController = null;
        m_LoadingSceneName = null;
        m_LoadingController = null;
        m_LoadingActive = false;
        _object = null;
    }

    private static void EnsureInitialized()
    {
        if (_initialized) return;
        _initialized = true;
        m_ControllerStack = new Stack<Controller?>();
        m_DataQueue = new List<Data>();
        Time.TargetFrameRate = 60;
        Scenes.SceneLoaded += OnSceneLoaded;
        _shieldColor = new Color(0f, 0f, 0f, 0.45f);
        _sceneFadeDuration = 0.15f;
        _sceneAnimationDuration = 0.283f;

        var template = Resources.Load<Template>(ManagerObjectResource);
        if (template == null)
        {
            Log.Error($"Resource '{ManagerObjectResource}' is missing: screens cannot be faded or shielded");
            return;
        }
        var instance = template.Instantiate();
        instance.Name = ManagerObjectResource;
        _object = instance.GetComponent<ManagerObject>();
    }

    public static Color ShieldColor
    {
        get { EnsureInitialized(); return _shieldColor; }
        set { EnsureInitialized(); _shieldColor = value; }
    }

    public static float SceneFadeDuration
    {
        get { EnsureInitialized(); return _sceneFadeDuration; }
        set { EnsureInitialized(); _sceneFadeDuration = value; }
    }

    public static float SceneAnimationDuration
    {
        get { EnsureInitialized(); return _sceneAnimationDuration; }
        set { EnsureInitialized(); _sceneAnimationDuration = value; }
    }

    public static ManagerObject? Object
    {
        get { EnsureInitialized(); return _object; }
        set { EnsureInitialized(); _object = value; }
    }

    /// <summary>The manager object when the manager has been made, without making it.</summary>
    internal static ManagerObject? ExistingObject => _initialized ? _object : null;

    public static int stackCount
    {
        get { EnsureInitialized(); return m_ControllerStack.Count; }
    }

    public static Controller? MainController
    {
        get { EnsureInitialized(); return m_MainController; }
    }

    public static string? LoadingSceneName
    {
        get { EnsureInitialized(); return m_LoadingSceneName; }
        set
        {
            EnsureInitialized();
            m_LoadingSceneName = value;
            if (!string.IsNullOrEmpty(value)) Scenes.Load(value, LoadMode.Additive);
        }
    }

    /// <summary>Replaces every screen with <paramref name="sceneName"/>, behind a fade to the curtain colour and back.</summary>
    public static void Load(string sceneName, object? data = null)
    {
        EnsureInitialized();
        if (_object.Exists() && _object!.GetState() is ManagerObject.State.SHIELD_FADE_IN or ManagerObject.State.SHIELD_FADE_OUT)
        {
            Log.Warning("Scene is fading in/out, this load will be ignored");
            return;
        }
        m_DataQueue.Add(new Data(data) { requestedScene = sceneName });
        m_MainSceneName = sceneName;
        // Without a manager object there is no curtain: the screen is swapped straight away.
        if (_object == null) OnFadedOut();
        else _object.FadeOutScene();
    }

    /// <summary>Opens <paramref name="sceneName"/> as a popup over the open screens.</summary>
    public static void Add(string sceneName, object? data = null, Callback? onShown = null, Callback? onHidden = null)
    {
        EnsureInitialized();
        m_DataQueue.Add(new Data(data, onShown, onHidden) { requestedScene = sceneName });
        if (_object.Exists()) _object!.ShieldOn();
        Scenes.Load(sceneName, LoadMode.Additive);
    }

    /// <summary>Starts closing the top screen, whichever screen asks.</summary>
    public static void Close()
    {
        EnsureInitialized();
        if (m_ControllerStack.Count > 1) ActivatePreviousController(true);
        // An empty entry (a scene without a controller) has nothing to animate out.
        if (m_ControllerStack.Count == 0 || !m_ControllerStack.Peek().Exists()) return;
        if (_object.Exists()) _object!.ShieldOn();
        m_ControllerStack.Peek()!.Hide();
    }

    public static void LoadingAnimation(bool active)
    {
        EnsureInitialized();
        if (!m_LoadingController.Exists())
        {
            Log.Error("Loading Controller has not been set");
            return;
        }
        m_LoadingActive = active;
        m_LoadingController!.SceneObject.SetActive(active);
    }

    public static Controller? TopController()
    {
        EnsureInitialized();
        return m_ControllerStack.Count == 0 ? null : m_ControllerStack.Peek();
    }

    /// <summary>True while input is blocked: the manager's shield or the loading overlay is shown.</summary>
    public static bool IsActiveShield()
    {
        EnsureInitialized();
        return (_object.Exists() && _object!.Active) || m_LoadingActive;
    }

    /// <summary>A popup's show animation has ended.</summary>
    public static void OnShown(Controller controller)
    {
        EnsureInitialized();
        if (controller.FullScreen && m_ControllerStack.Count > 1) ActivatePreviousController(controller, false);
        controller.OnShown();
        controller.Data?.onShown?.Invoke();
        if (_object.Exists()) _object!.ShieldOff();
    }

    /// <summary>A screen's hide animation has ended: it leaves the stack and its scene is unloaded.</summary>
    public static void OnHidden(Controller controller)
    {
        EnsureInitialized();
        controller.OnHidden();
        controller.Data?.onHidden?.Invoke();
        var wasTop = m_ControllerStack.Count > 0 && m_ControllerStack.Peek() == controller;
        // A screen added while this one was hiding sits above it: unload the hidden one, not whatever is on top.
        if (wasTop || !Remove(controller)) Unload();
        if (wasTop && m_ControllerStack.Count > 0 && m_ControllerStack.Peek().Exists()) m_ControllerStack.Peek()!.OnReFocus();
        if (_object.Exists()) _object!.ShieldOff();
    }

    /// <summary>Takes <paramref name="controller"/> out of the stack wherever it stands and unloads its scene.</summary>
    private static bool Remove(Controller controller)
    {
        if (!m_ControllerStack.Contains(controller)) return false;
        var above = new Stack<Controller?>();
        while (m_ControllerStack.Count > 0)
        {
            var entry = m_ControllerStack.Pop();
            if (entry == controller) break;
            above.Push(entry);
        }
        while (above.Count > 0) m_ControllerStack.Push(above.Pop());
        if (controller.Data?.scene is { } scene) Scenes.UnloadAsync(scene);
        return true;
    }

    /// <summary>The curtain is opaque: the old bottom screen is told, then the new full screen loads.</summary>
    public static void OnFadedOut()
    {
        EnsureInitialized();
        if (m_MainController.Exists()) m_MainController!.OnHidden();
        Scenes.Load(m_MainSceneName, LoadMode.Single);
    }

    public static void OnFadedIn()
    {
        EnsureInitialized();
        if (m_MainController.Exists()) m_MainController!.OnShown();
    }

    public static void ActivatePreviousController(bool active)
    {
        EnsureInitialized();
        if (m_ControllerStack.Count > 0) ActivatePreviousController(m_ControllerStack.Peek(), active);
    }

    /// <summary>Switches the screen directly below <paramref name="controller"/> on or off; the stack is left as it was.</summary>
    public static void ActivatePreviousController(Controller? controller, bool active)
    {
        EnsureInitialized();
        var moved = new Stack<Controller?>();
        while (m_ControllerStack.Count > 0)
        {
            var entry = m_ControllerStack.Pop();
            moved.Push(entry);
            if (entry == controller) break;
        }
        if (m_ControllerStack.Count > 0 && m_ControllerStack.Peek().Exists())
            m_ControllerStack.Peek()!.SceneObject.SetActive(active);
        while (moved.Count > 0) m_ControllerStack.Push(moved.Pop());
    }

    /// <summary>Pops the top entry and unloads its scene.</summary>
    public static void Unload()
    {
        EnsureInitialized();
        if (m_ControllerStack.Count == 0) return;
        var top = m_ControllerStack.Pop();
        if (top?.Data?.scene is { } scene) Scenes.UnloadAsync(scene);
    }

    public static void OnSceneLoaded(Scene scene, LoadMode mode)
    {
        EnsureInitialized();
        var controller = GetController(scene);
        if (controller == null)
        {
            m_ControllerStack.Push(null);
            return;
        }

        if (controller.SceneName() == m_LoadingSceneName)
        {
            controller.SetupCanvas(LoadingSortingOrder);
            m_LoadingController = controller;
            SceneObject.DontDestroyOnLoad(controller.SceneObject);
            LoadingAnimation(false);
            return;
        }

        if (mode == LoadMode.Single) m_ControllerStack.Clear();
        var data = TakeData(scene.Name);
        data.scene = scene;

        m_ControllerStack.Push(controller);
        controller.Data = data;
        controller.SetupCanvas(m_ControllerStack.Count - 1);
        controller.CreateShield();
        controller.OnActive(data.data);

        if (m_ControllerStack.Count > 1)
        {
            controller.Show();
            return;
        }

        if (controller.ClaimsBackgroundCamera() && _object.Exists()) _object!.ActivateBackgroundCamera(false);
        m_MainController = controller;
        if (_object == null) OnFadedIn();
        else _object.FadeInScene();
    }

    /// <summary>
    /// The data of the oldest request for <paramref name="sceneName"/>. Requests can complete out of order (a popup
    /// added during a full screen's fade loads first), so data is matched by scene, not by arrival. A scene loaded
    /// without a request gets empty data and leaves the others waiting.
    /// </summary>
    private static Data TakeData(string sceneName)
    {
        var index = m_DataQueue.FindIndex(d => d.requestedScene == sceneName);
        if (index < 0) return new Data();
        var data = m_DataQueue[index];
        m_DataQueue.RemoveAt(index);
        return data;
    }

    /// <summary>The first controller on the scene's root objects, in root order.</summary>
    public static Controller? GetController(Scene scene)
    {
        foreach (var root in scene.RootObjects)
        {
            var c = root.GetComponent<Controller>();
            if (c != null) return c;
        }
        return null;
    }
}
