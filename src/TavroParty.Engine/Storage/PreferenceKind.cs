namespace TavroParty.Engine.Storage;

/// <summary>
/// The kind of a stored preference entry. The numbers are written into the store's file, so they never change.
/// </summary>
public enum PreferenceKind
{
    Int = 0,
    Float = 1,
    String = 2,
}
