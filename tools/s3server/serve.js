// A local S3-compatible server for the storage tests and benchmarks: loopback only, objects in a folder.
// Usage: node serve.js PORT FOLDER BUCKET
'use strict';
const S3rver = require('s3rver');

const [port, directory, bucket] = process.argv.slice(2);
if (!port || !directory || !bucket) {
  console.error('usage: node serve.js PORT FOLDER BUCKET');
  process.exit(2);
}

const server = new S3rver({
  address: '127.0.0.1',
  port: Number(port),
  directory,
  silent: true,
  configureBuckets: [{ name: bucket }],
});

server.run().then(() => console.log(`listening on http://127.0.0.1:${port}/${bucket}`), (error) => {
  console.error(error.message);
  process.exit(1);
});

const stop = () => server.close().then(() => process.exit(0));
process.on('SIGTERM', stop);
process.on('SIGINT', stop);
