using System.Reflection;
using Blushbox.Engine;

/// <summary>
/// The scene data the start-up hands to the showroom: the character to show and where the player comes from. It is
/// the showroom's own data type when the build has one; until then a plain record carrying the same two members.
/// </summary>
public static class ShowroomData
{
    public sealed record Request(int characterId, string sceneFrom);

    private const BindingFlags Members = BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase;

    public static object Create(int characterId, string sceneFrom)
    {
        var type = typeof(ShowroomData).Assembly.GetType("ShowroomController+SceneData");
        if (type == null || type.GetConstructor(Type.EmptyTypes) == null) return new Request(characterId, sceneFrom);
        try
        {
            var data = Activator.CreateInstance(type)!;
            Set(data, "characterId", characterId);
            Set(data, "sceneFrom", sceneFrom);
            return data;
        }
        catch (Exception e) when (e is TargetInvocationException or ArgumentException or MemberAccessException)
        {
            Log.Error($"The showroom's scene data could not be made ({e.Message}); it gets a plain request");
            return new Request(characterId, sceneFrom);
        }
    }

    private static void Set(object data, string name, object value)
    {
        var type = data.GetType();
        if (type.GetField(name, Members) is { } field) field.SetValue(data, value);
        else if (type.GetProperty(name, Members) is { CanWrite: true } property) property.SetValue(data, value);
        else Log.Warning($"The showroom's scene data has no member '{name}'");
    }

    /// <summary>The member <paramref name="name"/> of a showroom scene data, whichever type it is.</summary>
    public static object? Read(object? data, string name) =>
        data?.GetType().GetField(name, Members)?.GetValue(data) ?? data?.GetType().GetProperty(name, Members)?.GetValue(data);
}
