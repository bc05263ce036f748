namespace Lumo.Platform; internal static class Probe { }
