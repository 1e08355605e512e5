using System.Buffers;
using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace HotUpdate;

/// <summary>
/// The MD5 and SHA-256 of a file worked out while it downloads, each on a thread of its own, so that
/// checking the finished file does not read it again: the body reader hands over every block it
/// writes, and the two digests keep pace with the transfer.
/// </summary>
internal sealed class DigestPipeline : IDisposable
{
    private const int QueuedBlocks = 64;

    private readonly Hasher _md5 = new(HashAlgorithmName.MD5);
    private readonly Hasher _sha256 = new(HashAlgorithmName.SHA256);

    /// <summary>Hands one block (already written to the file) to both digests.</summary>
    public void Append(ReadOnlySpan<byte> block)
    {
        _md5.Add(block);
        _sha256.Add(block);
    }

    /// <summary>Waits for both digests to take in every block and gives them.</summary>
    public (byte[] Md5, byte[] Sha256) Finish() => (_md5.Finish(), _sha256.Finish());

    public void Dispose()
    {
        _md5.Dispose();
        _sha256.Dispose();
    }

    private sealed class Hasher : IDisposable
    {
        private readonly BlockingCollection<(byte[] Buffer, int Length)> _blocks = new(QueuedBlocks);
        private readonly IncrementalHash _hash;
        private readonly Task _worker;

        public Hasher(HashAlgorithmName algorithm)
        {
            _hash = IncrementalHash.CreateHash(algorithm);
            _worker = Task.Factory.StartNew(Run, TaskCreationOptions.LongRunning);
        }

        public void Add(ReadOnlySpan<byte> block)
        {
            byte[] buffer = ArrayPool<byte>.Shared.Rent(block.Length);
            block.CopyTo(buffer);
            _blocks.Add((buffer, block.Length));
        }

        public byte[] Finish()
        {
            _blocks.CompleteAdding();
            _worker.Wait();
            return _hash.GetHashAndReset();
        }

        public void Dispose()
        {
            if (!_blocks.IsAddingCompleted)
            {
                _blocks.CompleteAdding();
            }
            _worker.Wait();
            _blocks.Dispose();
            _hash.Dispose();
        }

        private void Run()
        {
            foreach ((byte[] buffer, int length) in _blocks.GetConsumingEnumerable())
            {
                _hash.AppendData(buffer, 0, length);
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }
    }
}
