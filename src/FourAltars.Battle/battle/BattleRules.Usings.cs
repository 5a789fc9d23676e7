// The battle core (clock, formations, troops, bullets) works with altars, players, roles and the
// formation AI as battle vocabulary; their namespaces follow their folders and are open to all of it.
global using FourAltars.Battle.AI;
global using FourAltars.Battle.Altars;
global using FourAltars.Battle.Players;
