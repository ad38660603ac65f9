using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// Keeps the column's digits from being drawn over one another. A cell that wraps round jumps to
/// the far end while its neighbour is still gliding away from there, and keys typed faster than
/// the glide leave cells closer than a slot for a few steps: of two digits that would overlap,
/// the one at the trailing end of the movement (the newcomer) is hidden until the way is clear.
/// </summary>
public sealed class ColumnOverlap : Behaviour
{
    /// <summary>Closer than this, two digits of the column would touch.</summary>
    public float clearance = 48f;
    public Question[] cells = Array.Empty<Question>();

    // After the glides of the fixed steps and the keys of the frame, before drawing.
    protected override void Update()
    {
        bool pauli = (GameControl.instance?.PlayType ?? 0) == 0;
        for (int i = 0; i < cells.Length; i++)
        {
            var cell = cells[i];
            bool hidden = false;
            for (int j = 0; j < cells.Length && !hidden; j++)
            {
                var other = cells[j];
                if (j == i || MathF.Abs(other.posY - cell.posY) >= clearance) continue;
                // The column moves up in a Pauli test: the lower of the two trails; down in a
                // Kraepelin test. Of two in the same place, one gives way.
                hidden = cell.posY == other.posY ? i > j : pauli ? cell.posY < other.posY : cell.posY > other.posY;
            }
            cell.question.Node.Alpha = hidden ? 0f : 1f;
        }
    }
}
