using Riftball.Engine;
using Riftball.Progression.Records;

namespace Riftball.Progression;

/// <summary>The record store of a runtime's data folder; null when the runtime has no data folder (tools, some tests).</summary>
public static class ProgressionFiles
{
    public static RecordStore? Store(Runtime runtime) =>
        runtime.dataFolder == null ? null : new RecordStore(runtime.dataFolder, runtime.log);
}
