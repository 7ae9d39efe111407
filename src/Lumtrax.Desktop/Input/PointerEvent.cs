using System.Numerics;

namespace Lumtrax.Desktop.Input;

internal enum PointerAction : byte { Move, Press, Release }

/// <summary>One thing the primary pointer did, at a point in window (or, once mapped, canvas) units.</summary>
internal readonly record struct PointerEvent(PointerAction Action, Vector2 Position);
