namespace FourAltars.Foundation;

/// <summary>An event handler: a member function of its owner taking the event's one optional argument.</summary>
public delegate void ClientEventCallback(object? arg);
