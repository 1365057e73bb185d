namespace Blushbox.Platform.Analytics;

public enum DependencyStatus { Available, UnavailableDisabled }

/// <summary>Checks, off the main thread like a real client, whether the analytics services can run here.</summary>
public sealed class DependencyChecker(AnalyticsSettings settings)
{
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() =>
        Task.Run(() => settings.DependenciesAvailable ? DependencyStatus.Available : DependencyStatus.UnavailableDisabled);
}
