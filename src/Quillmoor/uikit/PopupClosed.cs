namespace Fernhollow;

/// <summary>Told when a popup closes: cancelled when the manager closed it, false when it closed itself.</summary>
public delegate void PopupClosed(bool cancelled, object[] outData);
