/*
 * Overrides DataFiles so that chosen operations fail the way a real disk does. FailingFiles breaks
 * reading, either at the open or partway through the stream, while FullDisk breaks the creation of
 * matching files until its switch is turned off.
 */
using LaneRunner.Platform.Storage;

namespace LaneRunner.Tests.Harness;

/// <summary>Files that another program holds, or that the disk fails to give back.</summary>
public sealed class FailingFiles(string fault) : DataFiles
{
    /// <summary>
    /// Denied and locked throw before the file is opened; any other fault value opens the real file
    /// and wraps it, to fail later while being read.
    /// </summary>
    public override Stream OpenRead(string path) => fault switch
    {
        "denied" => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
        "locked" => throw new IOException($"The process cannot access the file '{path}' because it is being used by another process."),
        _ => new BrokenStream(base.OpenRead(path)),
    };

    /// <summary>Gives a few bytes, then fails as a bad sector does.</summary>
    private sealed class BrokenStream(Stream inner) : Stream
    {
        private bool gave;
        public override bool CanRead => true;
        public override bool CanSeek => inner.CanSeek;
        public override bool CanWrite => false;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        /// <summary>
        /// The first call returns at most 4 bytes, even when 4096 are asked for, and each later
        /// call throws; seeking back does not reset this.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            if (gave) throw new IOException("Input/output error");
            gave = true;
            return inner.Read(buffer, offset, Math.Min(count, 4));
        }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}

/// <summary>A disk that is full, for the files whose names begin with <paramref name="prefix"/>, until told otherwise.</summary>
public sealed class FullDisk(string prefix) : DataFiles
{
    public bool Full { get; set; } = true;

    /// <summary>
    /// The prefix is compared with the file name alone, case included. The throw comes before the
    /// base call, so no file is created, and Full is read anew on each call.
    /// </summary>
    public override FileStream CreateNew(string path) =>
        Full && Path.GetFileName(path).StartsWith(prefix, StringComparison.Ordinal)
            ? throw new IOException("No space left on device : '" + path + "'") : base.CreateNew(path);
}
