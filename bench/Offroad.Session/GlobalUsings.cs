// The namespaces of this project, one per folder.
global using Offroad.Session;
