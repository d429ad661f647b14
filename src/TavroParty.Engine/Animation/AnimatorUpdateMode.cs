namespace TavroParty.Engine.Animation;

/// <summary>Game time stops with the time scale (a paused round); unscaled time keeps running (menus over a pause).</summary>
public enum AnimatorUpdateMode { GameTime, UnscaledTime }
