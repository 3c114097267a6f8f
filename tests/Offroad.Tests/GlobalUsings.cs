// The namespaces of this project, one per folder: every file of the project sees them, and so does every
// project that references this one (Directory.Build.targets compiles this file into it).
global using Offroad.Tests.Desktop;
global using Offroad.Tests.Desktop.Rendering;
global using Offroad.Tests.EndToEnd;
global using Offroad.Tests.Engine.Core;
global using Offroad.Tests.Engine.Physics;
global using Offroad.Tests.Engine.Prefs;
global using Offroad.Tests.Engine.Ui;
global using Offroad.Tests.Game;
global using Offroad.Tests.Game.Ads;
global using Offroad.Tests.Game.Analytics;
global using Offroad.Tests.Game.Content;
global using Offroad.Tests.Game.Decorations;
global using Offroad.Tests.Game.Replay;
global using Offroad.Tests.Game.Scenes;
global using Offroad.Tests.Sdk.Ads;
global using Offroad.Tests.Sdk.Analytics;
global using Offroad.Tests.Support;
global using Offroad.Tests.Support.Ads;
global using Offroad.Tests.Vehicles;
