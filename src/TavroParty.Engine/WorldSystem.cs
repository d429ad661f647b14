namespace TavroParty.Engine;

/// <summary>
/// A service that takes part in every frame (pointer dispatch, physics, animation, tweens, audio).
/// Systems are created on first use through <see cref="World.GetSystem{T}"/> and run in <see cref="Order"/>.
/// </summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;
    public virtual int Order => 0;

    /// <summary>After input is read, before any Update: pointer callbacks.</summary>
    public virtual void EarlyUpdate() { }
    /// <summary>Each fixed step, after the FixedUpdate calls: physics and contacts.</summary>
    public virtual void FixedStep(float dt) { }
    /// <summary>After LateUpdate: animators and tweens.</summary>
    public virtual void Animate() { }
    /// <summary>Just before the frame is drawn.</summary>
    public virtual void BeforeDraw() { }
    /// <summary>After the frame is drawn.</summary>
    public virtual void EndOfFrame() { }
}
