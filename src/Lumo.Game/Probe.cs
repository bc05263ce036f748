namespace Lumo.Game; internal static class Probe { }
