using Blushbox.Engine;
using NV.View;

/// <summary>
/// The privacy gate of the first start: what the game keeps, a button to read the whole notice and one to accept.
/// Accepting is remembered, so the gate is not shown again. The back key is ignored: the start waits for an answer.
/// </summary>
public sealed class PolicyController : Controller
{
    public const string POLICY_SCENE_NAME = "Policy";
    public const string ACCEPT_POLICY = "ACCEPT_POLICY";

    public string urlPolicy = PolicyPage.Packaged;

    private bool _accepted;

    public override string SceneName() => POLICY_SCENE_NAME;

    public override void OnKeyBack() { }

    public void OpenPolicy()
    {
        FirebaseManager.LogEvent("Policy_Btn_OpenPolicy_Tap");
        PolicyPage.Open(urlPolicy);
    }

    public void AcceptPolicy()
    {
        // A second tap while the screen animates away would close the screen below it.
        if (_accepted) return;
        _accepted = true;
        Prefs.SetInt(ACCEPT_POLICY, 1);
        Prefs.Save();
        Manager.Close();
        GameEvent.Trigger(GameEvent.AcceptPolicy);
        FirebaseManager.LogEvent("Policy_Btn_Accept_Tap");
    }

    /// <summary>Whether the policy was accepted on an earlier start. A stored value other than 0 or 1 is logged and read as 0.</summary>
    public static bool WasAccepted()
    {
        if (!Prefs.HasKey(ACCEPT_POLICY)) return false;
        var value = Prefs.GetInt(ACCEPT_POLICY, -1);
        if (value is 0 or 1) return value == 1;
        Log.Warning($"Preference '{ACCEPT_POLICY}' holds neither 0 nor 1; the policy is asked again");
        return false;
    }
}
