/*
 * Wraps the real file system and makes chosen operations fail while a switch is on.
 * Folder-changing calls check ReadOnly first, then RenameFails or DiskFull where these apply, and
 * otherwise pass to the real files. Opened files come back in wrapper streams that hold a
 * reference to this object: the writing one looks at DiskFull on every write and flush, the
 * reading one adds to BytesRead.
 */
using BusDash.Engine.Settings;

namespace BusDash.Tests.Support;

/// <summary>
/// The machine's files, failing on demand as a full disk (writes and flushes throw "No space left
/// on device"), a read-only folder (creating, renaming, copying and deleting are refused) or a
/// rename that fails. A switch may be thrown while a file is open: its next write fails.
/// </summary>
internal sealed class FaultyFileSystem : IFileSystem
{
    private readonly RealFileSystem real = new();
    /// <summary>
    /// Volatile so that a change made by the test is seen by a thread that is in the middle of
    /// writing a file.
    /// </summary>
    private volatile bool diskFull;

    public bool DiskFull { get => diskFull; set => diskFull = value; }

    public bool ReadOnly { get; set; }

    public bool RenameFails { get; set; }

    /// <summary>How many bytes have been read from files, in all.</summary>
    public long BytesRead { get; private set; }

    public bool Exists(string path) => real.Exists(path);

    /// <summary>
    /// Reading and existence checks ignore all three switches; files already on the disk stay
    /// readable.
    /// </summary>
    public Stream OpenRead(string path) => new CountingStream(real.OpenRead(path), this);

    public Stream Create(string path)
    {
        RefuseIfReadOnly(path);
        // Creating a file succeeds even when the disk is full; the failure comes with the first
        // write or flush.
        return new FillingStream(real.Create(path), this);
    }

    public Stream CreateOwnerOnly(string path)
    {
        RefuseIfReadOnly(path);
        return new FillingStream(real.CreateOwnerOnly(path), this);
    }

    public void Move(string source, string destination)
    {
        // Only the destination is named in the refusal, and this check wins when both ReadOnly and
        // RenameFails are set. Either way the source stays where it was.
        RefuseIfReadOnly(destination);
        if (RenameFails)
            throw new IOException($"Input/output error : '{source}' -> '{destination}'");
        real.Move(source, destination);
    }

    public void Copy(string source, string destination)
    {
        RefuseIfReadOnly(destination);
        // The real copy does not go through a FillingStream, so a full disk has to be checked
        // here, before a destination file is made.
        if (DiskFull)
            throw NoSpace();
        real.Copy(source, destination);
    }

    public void Delete(string path)
    {
        RefuseIfReadOnly(path);
        real.Delete(path);
    }

    private void RefuseIfReadOnly(string path)
    {
        if (ReadOnly)
            throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
    }

    private static IOException NoSpace() => new("No space left on device");

    /// <summary>
    /// Both Write overloads need the check, since each forwards straight to the inner stream
    /// without passing through the other.
    /// </summary>
    private sealed class FillingStream(Stream inner, FaultyFileSystem owner) : DelegatingStream(inner)
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (owner.DiskFull)
                throw NoSpace();
            base.Write(buffer, offset, count);
        }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (owner.DiskFull)
                throw NoSpace();
            base.Write(buffer);
        }

        public override void Flush()
        {
            if (owner.DiskFull)
                throw NoSpace();
            base.Flush();
        }
    }

    private sealed class CountingStream(Stream inner, FaultyFileSystem owner) : DelegatingStream(inner)
    {
        public override int Read(byte[] buffer, int offset, int count)
        {
            int read = base.Read(buffer, offset, count);
            // Adds what was actually read, not what was asked for: a 4096-byte request on a
            // 100-byte file adds 100, and the read at the end adds 0.
            owner.BytesRead += read;
            return read;
        }

        public override int Read(Span<byte> buffer)
        {
            int read = base.Read(buffer);
            owner.BytesRead += read;
            return read;
        }
    }

    /// <summary>
    /// Forwards the synchronous members to the inner stream. The asynchronous and single-byte
    /// members are not overridden; Stream's defaults for them end in these Read, Write and Flush
    /// methods, so the subclasses' checks and counts cover them too.
    /// </summary>
    private abstract class DelegatingStream(Stream inner) : Stream
    {
        public override bool CanRead => inner.CanRead;
        public override bool CanSeek => inner.CanSeek;
        public override bool CanWrite => inner.CanWrite;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);
        public override int Read(Span<byte> buffer) => inner.Read(buffer);
        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
        public override void SetLength(long value) => inner.SetLength(value);
        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
        public override void Write(ReadOnlySpan<byte> buffer) => inner.Write(buffer);

        protected override void Dispose(bool disposing)
        {
            // The wrapper owns the inner stream, so closing the wrapper closes the file.
            if (disposing)
                inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
