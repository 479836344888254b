// The engine's scene, interface, drawing and tween types, and the two System namespaces for numbers, are used
// by nearly every file of the game. The game's own floors are not here: each file names the floors it
// stands on in its own usings.
global using System.Globalization;
global using System.Numerics;
global using Engine.Rendering;
global using Engine.Scene;
global using Engine.Tweens;
global using Engine.UI;
