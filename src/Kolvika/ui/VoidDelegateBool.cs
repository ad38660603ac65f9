namespace Kolvika;

/// <summary>A completion callback with one outcome, as panels hand them to the services.</summary>
public delegate void VoidDelegateBool(bool xReturn);
