namespace Salon; internal static class SalonInfo { }
