namespace RORariduv.BsDiff;

public static partial class BinaryPatchUtility
{
    /// <summary>
    /// Suffix array of <paramref name="buf"/> (Larsson and Sadakane's doubling sort): entry i is the start of
    /// the i-th smallest suffix, entry 0 the empty suffix.
    /// </summary>
    private static int[] SuffixSort(byte[] buf)
    {
        int length = buf.Length;
        int[] buckets = new int[256];
        foreach (byte b in buf)
        {
            buckets[b]++;
        }

        for (int i = 1; i < 256; i++)
        {
            buckets[i] += buckets[i - 1];
        }

        // The shift turns each running total into the count of smaller bytes, which is the index
        // just before that byte's group.
        for (int i = 255; i > 0; i--)
        {
            buckets[i] = buckets[i - 1];
        }

        buckets[0] = 0;

        int[] I = new int[length + 1];
        for (int i = 0; i < length; i++)
        {
            // The pre-increment keeps index 0 for the empty suffix and leaves each bucket at its
            // group's last index. For "aba", I[1..3] becomes 0, 2, 1, and the buckets of 'a' and
            // 'b' end at 2 and 3.
            I[++buckets[buf[i]]] = i;
        }

        // v[length] stays 0, so the empty suffix ranks below the others.
        int[] v = new int[length + 1];
        for (int i = 0; i < length; i++)
        {
            v[i] = buckets[buf[i]];
        }

        for (int i = 1; i < 256; i++)
        {
            // A group of one is already in its final place.
            if (buckets[i] == buckets[i - 1] + 1)
            {
                I[buckets[i]] = -1;
            }
        }

        I[0] = -1;

        // Negative entries mark runs of sorted suffixes (their length, negated).
        for (int h = 1; I[0] != -(length + 1); h += h)
        {
            int len = 0;
            int i = 0;
            while (i < length + 1)
            {
                if (I[i] < 0)
                {
                    len -= I[i];
                    i -= I[i];
                }
                else
                {
                    if (len != 0)
                    {
                        // Neighbouring sorted runs merge into one entry, so later passes skip them
                        // in one step and the loop ends when a single run covers the array.
                        I[i - len] = -len;
                    }

                    // The group number is its last index, so number 2 at i = 1 means 2 members.
                    len = v[I[i]] + 1 - i;
                    Split(I, v, i, len, h);
                    i += len;
                    len = 0;
                }
            }

            if (len != 0)
            {
                I[i - len] = -len;
            }
        }

        // Run marks have overwritten the suffix starts, but each number in v is now unique and
        // final, so inverting v rebuilds the order. Empty input yields the single entry 0.
        for (int i = 0; i < length + 1; i++)
        {
            I[v[i]] = i;
        }

        return I;
    }

    /// <summary>Sorts one group of suffixes by their rank h bytes further on (ternary split).</summary>
    private static void Split(int[] I, int[] v, int start, int len, int h)
    {
        // The greater part is handled by the loop, so only the lesser part recurses.
        while (len > 0)
        {
            if (len < 16)
            {
                int j;
                for (int k = start; k < start + len; k += j)
                {
                    j = 1;
                    // The index stays within v because members of an unsorted group share their
                    // first h bytes, so each has at least h bytes left.
                    int x = v[I[k] + h];
                    for (int i = 1; k + i < start + len; i++)
                    {
                        if (v[I[k + i] + h] < x)
                        {
                            x = v[I[k + i] + h];
                            // A smaller key restarts the group; the next test swaps this suffix
                            // into slot k and makes j 1.
                            j = 0;
                        }

                        if (v[I[k + i] + h] == x)
                        {
                            Swap(ref I[k + j], ref I[k + i]);
                            j++;
                        }
                    }

                    for (int i = 0; i < j; i++)
                    {
                        v[I[k + i]] = k + j - 1;
                    }

                    if (j == 1)
                    {
                        I[k] = -1;
                    }
                }

                return;
            }

            int pivot = v[I[start + (len / 2)] + h];
            int jj = 0;
            int kk = 0;
            for (int i = start; i < start + len; i++)
            {
                if (v[I[i] + h] < pivot)
                {
                    jj++;
                }

                if (v[I[i] + h] == pivot)
                {
                    kk++;
                }
            }

            // From here jj is the first index of the equal part and kk the first of the greater
            // part.
            jj += start;
            kk += jj;

            int a = start;
            int eq = 0;
            int gt = 0;
            while (a < jj)
            {
                if (v[I[a] + h] < pivot)
                {
                    a++;
                }
                else if (v[I[a] + h] == pivot)
                {
                    Swap(ref I[a], ref I[jj + eq]);
                    eq++;
                }
                else
                {
                    Swap(ref I[a], ref I[kk + gt]);
                    gt++;
                }
            }

            while (jj + eq < kk)
            {
                if (v[I[jj + eq] + h] == pivot)
                {
                    eq++;
                }
                else
                {
                    Swap(ref I[jj + eq], ref I[kk + gt]);
                    gt++;
                }
            }

            // The lesser part must be renumbered before the equal part. Numbers only drop, so
            // lowering the equal part first would rank it below lesser suffixes when v is read as
            // a key.
            if (jj > start)
            {
                Split(I, v, start, jj - start, h);
            }

            for (int i = 0; i < kk - jj; i++)
            {
                v[I[jj + i]] = kk - 1;
            }

            if (jj == kk - 1)
            {
                I[jj] = -1;
            }

            // The greater part keeps its old number, since its last index has not moved.
            int end = start + len;
            start = kk;
            len = end - kk;
        }
    }

    private static void Swap(ref int first, ref int second) => (first, second) = (second, first);

    /// <summary>Longest match of new data from <paramref name="newOffset"/> among the suffixes I[start..end]; its old position in <paramref name="pos"/>.</summary>
    private static int Search(int[] I, byte[] oldData, byte[] newData, int newOffset, int start, int end, out int pos)
    {
        // Both bounds are inclusive; the loop stops at two neighbours or a single entry.
        while (end - start >= 2)
        {
            int mid = start + ((end - start) / 2);
            if (CompareBytes(oldData, I[mid], newData, newOffset) < 0)
            {
                start = mid;
            }
            else
            {
                end = mid;
            }
        }

        int x = MatchLength(oldData, I[start], newData, newOffset);
        int y = MatchLength(oldData, I[end], newData, newOffset);
        if (x > y)
        {
            pos = I[start];
            return x;
        }

        pos = I[end];
        return y;
    }

    /// <summary>Number of equal bytes at the two positions.</summary>
    private static int MatchLength(byte[] oldData, int oldOffset, byte[] newData, int newOffset)
    {
        int count = Math.Min(oldData.Length - oldOffset, newData.Length - newOffset);
        return oldData.AsSpan(oldOffset, count).CommonPrefixLength(newData.AsSpan(newOffset, count));
    }

    /// <summary>Compares the shorter of the two tails byte by byte (as memcmp).</summary>
    private static int CompareBytes(byte[] left, int leftOffset, byte[] right, int rightOffset)
    {
        // A tail that is a prefix of the other compares as 0, which makes Search move its upper
        // bound.
        int count = Math.Min(left.Length - leftOffset, right.Length - rightOffset);
        return left.AsSpan(leftOffset, count).SequenceCompareTo(right.AsSpan(rightOffset, count));
    }
}
