namespace Kolvika;

/// <summary>
/// One sheet test on paper: columns of digits, each added neighbour by neighbour (a Kraepelin
/// column from the bottom up, a Pauli column from the top down), the units digit of each sum
/// written between its two digits. At a Kraepelin signal the answers go on at the start of the
/// next column, whatever was reached; at a Pauli signal a line is drawn under the last answer and
/// the work goes on, into the next column when one is full. No engine: the page drives it.
/// </summary>
public sealed class SheetModel
{
    /// <summary>Digits of a Kraepelin column: more than anyone adds in 15 s (or 30 s with twice as many).</summary>
    public const int kraepelinDigits = 60;
    /// <summary>Digits of a Pauli column.</summary>
    public const int pauliDigits = 45;

    readonly Func<int> nextDigit;
    readonly List<List<int>> digits = new();
    readonly List<List<int>> answers = new();
    readonly List<int> counts = new() { 0 };
    readonly List<int> left = new();
    readonly List<(int column, int position)> lines = new();

    public SheetModel(int xTypeId, float xSignalSeconds, Func<int> xNextDigit)
    {
        typeId = xTypeId;
        nextDigit = xNextDigit;
        columnDigits = xTypeId == 0 ? pauliDigits : xSignalSeconds > 15f ? 2 * kraepelinDigits : kraepelinDigits;
        Open(0);
    }

    /// <summary>0 Pauli (top down, a line at each signal), otherwise Kraepelin (bottom up, a new column at each signal).</summary>
    public readonly int typeId;
    /// <summary>Digits printed in each column.</summary>
    public readonly int columnDigits;

    public bool IsPauli => typeId == 0;
    /// <summary>The open column.</summary>
    public int Column { get; private set; }
    /// <summary>Pairs answered in the open column: the next answer goes between its digits Position and Position + 1.</summary>
    public int Position => answers[Column].Count;
    public int ColumnCount => digits.Count;
    public int SignalCount => left.Count;

    /// <summary>Answers of each column (Kraepelin) or of each segment between two lines (Pauli), the open one last.</summary>
    public IReadOnlyList<int> Counts => counts;
    /// <summary>The pairs left in the open column at each signal.</summary>
    public IReadOnlyList<int> Left => left;
    /// <summary>The Pauli lines: each lies under the answer before <c>position</c> of its column.</summary>
    public IReadOnlyList<(int column, int position)> Lines => lines;

    /// <summary>The digits of a column in the order they are added, drawn when it is first wanted.</summary>
    public IReadOnlyList<int> Digits(int xColumn)
    {
        while (digits.Count <= xColumn) AddColumn();
        return digits[xColumn];
    }

    public IReadOnlyList<int> Answers(int xColumn) => xColumn < answers.Count ? answers[xColumn] : Array.Empty<int>();

    /// <summary>The units digit of the sum of the pair at the answer position.</summary>
    public int Expected
    {
        get
        {
            var column = digits[Column];
            return (column[Position] + column[Position + 1]) % 10;
        }
    }

    /// <summary>Writes one answer at the answer position; true when it is the units digit of the pair's sum.</summary>
    public bool Answer(int xDigit)
    {
        bool correct = xDigit == Expected;
        answers[Column].Add(xDigit);
        counts[^1] += 1;
        var column = digits[Column];
        if (Position + 1 >= column.Count)
        {
            // A full Pauli column goes on at the top of the next one (its last digit is not added to
            // the next column's first); a Kraepelin column is never full: it grows rather than lose a key.
            if (IsPauli) Open(Column + 1);
            else column.Add(nextDigit());
        }
        return correct;
    }

    /// <summary>The proctor's signal: Kraepelin moves to the start of the next column, Pauli draws a line under the last answer.</summary>
    public void Signal()
    {
        left.Add(Math.Max(0, columnDigits - 1 - Position));
        counts.Add(0);
        if (IsPauli) lines.Add((Column, Position));
        else Open(Column + 1);
    }

    void Open(int xColumn)
    {
        Digits(xColumn);
        while (answers.Count <= xColumn) answers.Add(new List<int>());
        Column = xColumn;
    }

    void AddColumn()
    {
        var column = new List<int>(columnDigits);
        for (int i = 0; i < columnDigits; i++) column.Add(nextDigit());
        digits.Add(column);
    }
}
