using System.Numerics;

namespace Kolvika.Engine;

public enum PointerKind { Down, Move, Up, Wheel }

/// <summary>A pointer event in canvas units; Wheel carries the notches scrolled (positive = up).</summary>
public readonly record struct PointerEvent(PointerKind Kind, Vector2 Position, float Wheel = 0f);
