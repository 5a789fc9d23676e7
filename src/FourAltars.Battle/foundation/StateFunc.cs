namespace FourAltars.Foundation;

/// <summary>A state's start, update or end function, bound to its owner.</summary>
public delegate void StateFunc();

/// <summary>A state's per-tick function; receives the battle tick number.</summary>
public delegate void StateFunc_TM(int tick);
