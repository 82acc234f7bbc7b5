namespace Tallyburst;

// The cell is what its saved form is made from; the record lives with the shared vocabulary, which knows no board.
public sealed partial class NumGrid : ISavedCell { }
