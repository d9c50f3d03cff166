// The engine keeps one namespace per folder; every file of this project sees them all.
global using Engine.Animation;
global using Engine.Assets;
global using Engine.Audio;
global using Engine.Hosting;
global using Engine.Networking;
global using Engine.Particles;
global using Engine.Pointer;
global using Engine.Rendering;
global using Engine.Templates;
global using Engine.Tweening;
global using Engine.Typography;
global using Engine.UI;
