// The namespaces of this project, one per folder: every file of the project sees them, and so does every
// project that references this one (Directory.Build.targets compiles this file into it).
global using Offroad.Vehicles;
