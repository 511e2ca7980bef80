namespace Quillmoor;

/// <summary>Told of a changed amount: the new value and the change from the old one.</summary>
public delegate void ChangeValueHandler(double resultValue, double deltaValue);
