using TavroParty.Engine.Objects;

namespace TavroParty.Engine.Animation;

/// <summary>A clip's tracks resolved to the objects of one animator, with room for cross-fade start values.</summary>
internal sealed class ClipBinding
{
    public int revision;
    public Transform?[] floatTargets = Array.Empty<Transform?>();
    public IAlphaTarget?[] alphaTargets = Array.Empty<IAlphaTarget?>();
    public IColorTarget?[] floatColorTargets = Array.Empty<IColorTarget?>();
    public float[] floatStart = Array.Empty<float>();
    public IColorTarget?[] colorTargets = Array.Empty<IColorTarget?>();
    public Color[] colorStart = Array.Empty<Color>();
    public GameObject?[] activeTargets = Array.Empty<GameObject?>();
    public ISpriteTarget?[] spriteTargets = Array.Empty<ISpriteTarget?>();
    public int[] spriteKeyShown = Array.Empty<int>();
}
