namespace Furrow.Engine.UI;

/// <summary>
/// What an image is for, so the back end's theme can give it its look: a flat fill (drawn as is), a panel
/// (rounded, with a soft shadow), a button face (rounded, raised, with hover / pressed / disabled looks), a
/// slider's track or fill, a slider's knob, or a toggle's box. The widget's colour still tints the look.
/// </summary>
public enum UIStyle { Flat, Panel, Button, Track, Knob, Check }

/// <summary>Small pictures the back end draws from shapes (no texture), for buttons where a word is clumsy.</summary>
public enum UIIcon { None, Engine, Gear, Attach, Work, Camera, Map, Pause }
