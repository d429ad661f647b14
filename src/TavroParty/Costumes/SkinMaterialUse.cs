namespace TavroParty.Costumes;

/// <summary>Which skin material a skin part draws with.</summary>
public enum SkinMaterialUse
{
    None,
    /// <summary>The rig's shared body-skin material (neck, arms, hands).</summary>
    Primary,
    /// <summary>The shared mouth material, always from the male skin list.</summary>
    Secondary,
    /// <summary>The face's own material (so a face tint stays on the face).</summary>
    Face,
}
