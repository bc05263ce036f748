namespace Lumo.Platform.Sdl; internal static class Probe { }
