using System.Numerics;
using KelvoChase.Engine.UI;

namespace KelvoChase.Game.App;

/// <summary>
/// A button on screen as a player sees it: its label (its text, or the name of an icon
/// button), the centre of its rectangle in screen pixels (y up), and whether a press there
/// would reach it now: interactable, and not covered by anything drawn over it.
/// </summary>
public sealed record ProbedButton(Button Button, string Label, Vector2 ScreenCentre, bool Pressable, string? CoveredBy);
