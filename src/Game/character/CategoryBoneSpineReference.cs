using System.Numerics;
using Blushbox.Engine;

/// <summary>Where on the puppet the equip effect of each category plays, in world positions.</summary>
public class CategoryBoneSpineReference : Component
{
    public Dictionary<CosmeticCategories, Vector3> bonesByCategory = new();

    /// <summary>The category's position; a category without one is reported and gets the hip's (the skin's) position.</summary>
    public Vector3 GetBoneTransform(CosmeticCategories category)
    {
        if (bonesByCategory.TryGetValue(category, out var position)) return position;
        Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "No bone found for category {0}, default hip bone will be used.", category));
        return bonesByCategory.GetValueOrDefault(CosmeticCategories.skin);
    }
}
