using Blushbox.Engine;

/// <summary>The scene component that opens the catalogue when created and closes it when the application quits.</summary>
public class GameDatabase : MMSingleton<GameDatabase>
{
    public const string databaseName = "database.db";

    public static DataService? service;

    static GameDatabase() => EngineRuntime.OnReset(() =>
    {
        service?.Close();
        service = null;
    });

    /// <summary>The open service; creates a <see cref="GameDatabase"/> when the scenes hold none.</summary>
    public static DataService Service
    {
        get
        {
            _ = Instance;
            // The component may outlive its service (read after the quit closed it): open a new one.
            return service ??= new DataService(databaseName);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // A second component replaces the service; its connection would otherwise stay open unowned.
        service?.Close();
        service = new DataService(databaseName);
    }

    protected override void OnAppQuit()
    {
        service?.CloseConnection();
        service = null;
    }
}
