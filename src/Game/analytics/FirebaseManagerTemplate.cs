using Blushbox.Engine;

/// <summary>The template that <see cref="FirebaseManager.instance"/> instantiates when no manager exists yet.</summary>
public static class FirebaseManagerTemplate
{
    public static void Register() =>
        Templates.Register(FirebaseManager.TemplatePath, () =>
        {
            var root = new SceneObject(FirebaseManager.TemplatePath);
            root.AddComponent<FirebaseManager>();
            return root;
        });
}
