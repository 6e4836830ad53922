// placeholder so the project compiles until the runtime lands
namespace Runtime;
internal static class AssemblyMarker;
