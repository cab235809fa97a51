// The engine layer's namespaces are imported project-wide, as the SDK imports System's.
global using Haulroad.Platform;
global using Haulroad.Platform.Ads;
global using Haulroad.Platform.Audio;
global using Haulroad.Platform.Cloud;
global using Haulroad.Platform.Input;
global using Haulroad.Platform.Io;
global using Haulroad.Platform.Physics;
global using Haulroad.Platform.Render;
global using Haulroad.Platform.Scenes;
global using Haulroad.Platform.Services;
global using Haulroad.Platform.Store;
global using Haulroad.Platform.Terrains;
global using Haulroad.Platform.UI;
global using Haulroad.Platform.Vehicle;
