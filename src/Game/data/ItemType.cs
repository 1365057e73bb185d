/// <summary>Run-time role of an item in the makeover room's lists.</summary>
public enum ItemType
{
    Unset = 0,
    Empty = 1,
    Default = 2,
    Normal = 3,
}
