/*
 * Expands one seed into a table of state words and serves pseudo-random integers and fractions
 * from it. Draws go through RandU32 or RandU64, which check the variant, refill the tempered table
 * once its index reaches the end, then read and advance. Only the chosen variant's arrays are
 * allocated. The constructor refills at once, while the SetSeed methods leave that to the next
 * draw; the same seed gives the same sequence either way.
 */
using KilnEngine;

/// <summary>
/// A seeded Mersenne Twister with a 32-bit variant (MT19937) and a 64-bit one (MT19937-64), chosen at construction.
/// Each refill tempers the whole state into a second table, so a draw is an index check and a read.
/// </summary>
public class MTRandomGenerator
{
#pragma warning disable IDE1006, CA1707 // the generator's published constant names
    private const int _SIZE = 312;
    private const int PERIOD = 156;
    /// <summary>
    /// The first index whose partner word, PERIOD places ahead, wraps past the table's end: 312 -
    /// 156 = 156 here, 624 - 397 = 227 for 32 bits.
    /// </summary>
    private const int DIFF = _SIZE - PERIOD;
    private const ulong MAGIC = 0xB5026F5AA96619E9;
    private const ulong M33 = 0xFFFFFFFF80000000;
    private const ulong L31 = 0x7FFFFFFF;
    private const int _SIZE_U32 = 624;
    private const int PERIOD_U32 = 397;
    private const int DIFF_U32 = _SIZE_U32 - PERIOD_U32;
    private const uint MAGIC_U32 = 0x9908B0DF;
    private const uint M32 = 0x80000000;

    private const string NeedsU32 = "错误的伪随机数生成器版本，应该使用32位版本\n";
    private const string NeedsU64 = "错误的伪随机数生成器版本，应该使用64位版本\n";
    private const string IntervalReversed = "Left interval is greater than this right interval\n";

    /// <summary>The 32-bit variant's state words, tempered output and next index.</summary>
    public struct MTStateU32
    {
        public uint[] MT;
        public uint[] MT_TEMPERED;
        /// <summary>
        /// Runs from 0 to the table's length; the length itself means nothing is left, and the next
        /// draw refills first.
        /// </summary>
        public int index;
    }

    /// <summary>The 64-bit variant's state words, tempered output and next index.</summary>
    public struct MTState
    {
        public ulong[] MT;
        public ulong[] MT_TEMPERED;
        public int index;
    }

    private readonly bool m_isRandomU32;
    private MTStateU32 m_stateU32;
    private MTState m_state;
#pragma warning restore IDE1006, CA1707

    public MTRandomGenerator(ulong seed, bool is_u32)
    {
        m_isRandomU32 = is_u32;
        if (is_u32)
        {
            m_stateU32 = new MTStateU32 { MT = new uint[_SIZE_U32], MT_TEMPERED = new uint[_SIZE_U32] };
            // Only the seed's low 32 bits count here: 0x100000005 seeds the same sequence as 5.
            SeedU32((uint)seed);
            GenerateNumbersU32();
        }
        else
        {
            m_state = new MTState { MT = new ulong[_SIZE], MT_TEMPERED = new ulong[_SIZE] };
            Seed(seed);
            GenerateNumbers();
        }
    }

    public void SetSeed(ulong seed)
    {
        if (m_isRandomU32)
        {
            Log.Error(NeedsU64);
            return;
        }
        Seed(seed);
    }

    public void SetSeedU32(uint seed)
    {
        if (!m_isRandomU32)
        {
            Log.Error(NeedsU32);
            return;
        }
        SeedU32(seed);
    }

    /// <summary>
    /// Calling this directly skips the tempered values not yet read, since the index returns to 0.
    /// </summary>
    public void GenerateNumbers()
    {
        var mt = State64().MT;
        for (int k = 0; k < _SIZE; k++)
        {
            ulong x = (mt[k] & M33) | (mt[(k + 1) % _SIZE] & L31);
            // The update is in place, so k must run upwards: below DIFF the partner is still an
            // old word, from DIFF on it is one this pass has rewritten. For k = 200 it is mt[44],
            // which is (200 + 156) % 312.
            ulong partner = k < DIFF ? mt[k + PERIOD] : mt[k - DIFF];
            mt[k] = partner ^ (x >> 1) ^ ((x & 1) != 0 ? MAGIC : 0);
        }
        // Tempering writes to a second table because the next refill must start from the
        // untempered words.
        var tempered = m_state.MT_TEMPERED;
        for (int k = 0; k < _SIZE; k++)
        {
            ulong x = mt[k];
            x ^= (x >> 29) & 0x5555555555555555;
            x ^= (x << 17) & 0x71D67FFFEDA60000;
            x ^= (x << 37) & 0xFFF7EEE000000000;
            x ^= x >> 43;
            tempered[k] = x;
        }
        m_state.index = 0;
    }

    public void GenerateNumbersU32()
    {
        var mt = State32().MT;
        for (int k = 0; k < _SIZE_U32; k++)
        {
            uint y = (mt[k] & M32) | (mt[(k + 1) % _SIZE_U32] & (uint)L31);
            uint partner = k < DIFF_U32 ? mt[k + PERIOD_U32] : mt[k - DIFF_U32];
            mt[k] = partner ^ (y >> 1) ^ ((y & 1) != 0 ? MAGIC_U32 : 0);
        }
        var tempered = m_stateU32.MT_TEMPERED;
        for (int k = 0; k < _SIZE_U32; k++)
        {
            uint y = mt[k];
            y ^= y >> 11;
            y ^= (y << 7) & 0x9D2C5680;
            y ^= (y << 15) & 0xEFC60000;
            y ^= y >> 18;
            tempered[k] = y;
        }
        m_stateU32.index = 0;
    }

    /// <summary>0 … 2⁶³ − 1.</summary>
    public long Random() => (long)(RandU64(NeedsU64) >> 1);

    /// <summary>0 … up − 1 for a positive bound, up + 1 … 0 for a negative one, 0 (without drawing) for 0.</summary>
    public long Random(long up)
    {
        if (up == 0) return 0;
        ulong r = RandU64(NeedsU64);
        // The remainder takes the bound's sign: with r = 17, up = 5 gives 2 and up = -5 gives -2.
        return up > 0 ? (long)(r % (ulong)up) : -(long)(r % (ulong)-up);
    }

    /// <summary>low … up by a plain remainder; the full width when the range wraps to 0.</summary>
    public long Random(long low, long up)
    {
        if (up < low) Log.Error(IntervalReversed);
        // Both ends count: -2 to 3 is 6 values, and r = 10 yields -2 + 4 = 2. From long.MinValue
        // to long.MaxValue the difference wraps to -1 and the range to 0, so the whole draw is
        // added to low instead of dividing by zero.
        ulong range = unchecked((ulong)(up - low) + 1);
        ulong r = RandU64(NeedsU64);
        return unchecked(low + (long)(range == 0 ? r : r % range));
    }

    /// <summary>0 … 2³¹ − 1.</summary>
    public int RandomU32() => (int)(RandU32(NeedsU32) >> 1);

    /// <summary>
    /// Gives 0 … up - 1 for a positive bound and up + 1 … 0 for a negative one. A zero bound
    /// returns before any draw, so the sequence does not move.
    /// </summary>
    public int RandomU32(int up)
    {
        if (up == 0) return 0;
        uint r = RandU32(NeedsU32);
        return up > 0 ? (int)(r % (uint)up) : -(int)(r % (uint)-up);
    }

    public int RandomU32(int low, int up)
    {
        if (up < low) Log.Error(IntervalReversed);
        uint range = unchecked((uint)(up - low) + 1);
        uint r = RandU32(NeedsU32);
        return unchecked(low + (int)(range == 0 ? r : r % range));
    }

    /// <summary>[0, 1].</summary>
    public double RandomReal() => m_isRandomU32
        ? RandU32(NeedsU32) * (1.0 / 4294967295.0)
        : (RandU64(NeedsU64) >> 11) * (1.0 / 9007199254740991.0);

    /// <summary>[0, 1).</summary>
    public double RandomReal2() => m_isRandomU32
        ? RandU32(NeedsU32) * (1.0 / 4294967296.0)
        : (RandU64(NeedsU64) >> 11) * (1.0 / 9007199254740992.0);

    /// <summary>(0, 1).</summary>
    public double RandomReal3() => m_isRandomU32
        ? (RandU32(NeedsU32) + 0.5) * (1.0 / 4294967296.0)
        : ((RandU64(NeedsU64) >> 12) + 0.5) * (1.0 / 4503599627370496.0);

    private void SeedU32(uint seed)
    {
        var mt = m_stateU32.MT;
        mt[0] = seed;
        // Each word mixes the previous one with its own index, so even seed 0 fills the table:
        // mt[1] becomes 1. The wrap on overflow is part of the recurrence.
        for (uint i = 1; i < _SIZE_U32; i++) mt[i] = unchecked(1812433253u * (mt[i - 1] ^ (mt[i - 1] >> 30)) + i);
        m_stateU32.index = _SIZE_U32;
    }

    private void Seed(ulong seed)
    {
        var mt = m_state.MT;
        mt[0] = seed;
        for (uint i = 1; i < _SIZE; i++) mt[i] = unchecked(6364136223846793005UL * (mt[i - 1] ^ (mt[i - 1] >> 62)) + i);
        // Marks the tempered table as used up, so the next draw refills it instead of serving
        // values of the old seed.
        m_state.index = _SIZE;
    }

    private uint RandU32(string mismatch)
    {
        if (!m_isRandomU32) Mismatch(mismatch);
        if (m_stateU32.index == _SIZE_U32) GenerateNumbersU32();
        return m_stateU32.MT_TEMPERED[m_stateU32.index++];
    }

    private ulong RandU64(string mismatch)
    {
        if (m_isRandomU32) Mismatch(mismatch);
        if (m_state.index == _SIZE) GenerateNumbers();
        return m_state.MT_TEMPERED[m_state.index++];
    }

    /// <summary>A draw of the other width: logged, then refused, since this variant has no tables of that width.</summary>
    private static void Mismatch(string message)
    {
        Log.Error(message);
        throw new InvalidOperationException(message.TrimEnd('\n'));
    }

    /// <summary>
    /// Hands out the field itself, not a struct copy. The variant check comes first because the
    /// unused variant's arrays are null.
    /// </summary>
    private ref MTState State64()
    {
        if (m_isRandomU32) throw new InvalidOperationException("This generator is the 32-bit variant: it has no 64-bit state to refill.");
        return ref m_state;
    }

    private ref MTStateU32 State32()
    {
        if (!m_isRandomU32) throw new InvalidOperationException("This generator is the 64-bit variant: it has no 32-bit state to refill.");
        return ref m_stateU32;
    }
}
