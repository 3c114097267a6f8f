// The namespaces of this project, one per folder: every file of the project sees them, and so does every
// project that references this one (Directory.Build.targets compiles this file into it).
global using Offroad.Engine.Audio;
global using Offroad.Engine.Core;
global using Offroad.Engine.Hosting;
global using Offroad.Engine.Physics;
global using Offroad.Engine.Prefs;
global using Offroad.Engine.Rendering;
global using Offroad.Engine.Ui;
