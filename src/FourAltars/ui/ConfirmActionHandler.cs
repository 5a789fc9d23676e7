namespace FourAltars.UI;

/// <summary>What a confirmation box runs on OK or cancel.</summary>
public delegate void ConfirmActionHandler();
