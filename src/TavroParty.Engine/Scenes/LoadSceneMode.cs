/*
 * Decides whether a scene load replaces the loaded scenes.
 */
namespace TavroParty.Engine.Scenes;

/// <summary>
/// Additive makes its scene active on load only if none is.
/// </summary>
public enum LoadSceneMode { Single, Additive }
