namespace Tallyburst.Engine; internal static class LayoutLoader { public static void RegisterDecoder() {} }
