using Blushbox.Engine;

/// <summary>The rule of the services that keep one instance for the whole run, across scene loads.</summary>
public static class PersistentInstance
{
    /// <summary>
    /// Makes <paramref name="candidate"/> the instance and keeps it across scene loads, unless a live one is
    /// already there: then the candidate's object is destroyed and false comes back.
    /// </summary>
    public static bool Claim<T>(ref T? slot, T candidate) where T : Component
    {
        if (slot.Exists() && slot != candidate)
        {
            SceneObject.Destroy(candidate.SceneObject);
            return false;
        }
        slot = candidate;
        SceneObject.DontDestroyOnLoad(candidate.SceneObject);
        return true;
    }
}
