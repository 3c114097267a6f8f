// The namespaces of this project, one per folder: every file of the project sees them, and so does every
// project that references this one (Directory.Build.targets compiles this file into it).
global using Offroad.Game;
global using Offroad.Game.Ads;
global using Offroad.Game.Analytics;
global using Offroad.Game.Content;
global using Offroad.Game.Decorations;
global using Offroad.Game.Replay;
global using Offroad.Game.Scenes;
