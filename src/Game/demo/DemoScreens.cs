namespace NV.View;

/// <summary>Example screens of the navigation library: how Load, Add, Close and the loading overlay are used.</summary>
public static class DemoScreens
{
    public const string Top = "DTop";
    public const string Select = "DSelect";
    public const string Game = "DGame";
    public const string Popup = "DPopup";
    public const string Loading = "DLoading";
}
