// Counts the C library's allocations of a program it is preloaded into (LD_PRELOAD), on every thread.
// The count lives in the first 8 bytes of the file MALLOC_COUNT_FILE names, mapped shared, so the
// benchmark reads it while the program runs, with no signal and no help from the program.
#define _GNU_SOURCE
#include <errno.h>
#include <fcntl.h>
#include <stddef.h>
#include <stdint.h>
#include <stdlib.h>
#include <sys/mman.h>
#include <unistd.h>

extern void *__libc_malloc(size_t size);
extern void *__libc_calloc(size_t count, size_t size);
extern void *__libc_realloc(void *pointer, size_t size);
extern void *__libc_memalign(size_t alignment, size_t size);

static uint64_t unmapped;
static volatile uint64_t *count = &unmapped;

__attribute__((constructor)) static void map_count(void)
{
    const char *file = getenv("MALLOC_COUNT_FILE");
    if (file == NULL)
    {
        return;
    }

    int fd = open(file, O_RDWR | O_CREAT | O_CLOEXEC, 0600);
    if (fd < 0 || ftruncate(fd, sizeof(uint64_t)) != 0)
    {
        return;
    }

    void *mapped = mmap(NULL, sizeof(uint64_t), PROT_READ | PROT_WRITE, MAP_SHARED, fd, 0);
    close(fd);
    if (mapped != MAP_FAILED)
    {
        count = mapped;
    }
}

static void counted(void)
{
    __atomic_fetch_add(count, 1, __ATOMIC_RELAXED);
}

void *malloc(size_t size)
{
    counted();
    return __libc_malloc(size);
}

void *calloc(size_t n, size_t size)
{
    counted();
    return __libc_calloc(n, size);
}

void *realloc(void *pointer, size_t size)
{
    counted();
    return __libc_realloc(pointer, size);
}

void *memalign(size_t alignment, size_t size)
{
    counted();
    return __libc_memalign(alignment, size);
}

void *aligned_alloc(size_t alignment, size_t size)
{
    counted();
    return __libc_memalign(alignment, size);
}

int posix_memalign(void **result, size_t alignment, size_t size)
{
    counted();
    void *pointer = __libc_memalign(alignment, size);
    if (pointer == NULL)
    {
        return ENOMEM;
    }

    *result = pointer;
    return 0;
}
