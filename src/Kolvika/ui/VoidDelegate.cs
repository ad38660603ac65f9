namespace Kolvika;

/// <summary>A completion callback without arguments, as panels hand them to the services.</summary>
public delegate void VoidDelegate();
